using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Engine;
using Color = Starsign.Engine.Color;

namespace Starsign.Effects;

/// <summary>The effect layer's drawing in the window: Raylib calls into the game's canvas.</summary>
public sealed class RaylibEffectCanvas(RaylibRenderer renderer) : IEffectCanvas
{
    public void Rect(float x, float y, float width, float height, Color colour) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), RaylibRenderer.ToRaylib(colour));

    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Raylib.DrawTexturePro(renderer.TextureOf(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(x, y, width, height),
            new Vector2(width / 2, height / 2), -rotation, RaylibRenderer.ToRaylib(tint));

    public void EdgeGlow(float depth, Color colour)
    {
        var edge = RaylibRenderer.ToRaylib(colour);
        var clear = edge with { A = 0 };
        int w = ViewMapping.CanvasWidth, h = ViewMapping.CanvasHeight, d = (int)depth;
        Raylib.DrawRectangleGradientV(0, 0, w, d, edge, clear);
        Raylib.DrawRectangleGradientV(0, h - d, w, d, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, d, h, edge, clear);
        Raylib.DrawRectangleGradientH(w - d, 0, d, h, clear, edge);
    }
}
