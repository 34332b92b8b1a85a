/*
 * Passes shapes, sprites and text straight to Raylib, turning engine colours into Raylib's on the
 * way. Coordinates go through unscaled, so the render target active at the call decides whether
 * they mean canvas or window pixels. Calls must therefore come while a Raylib frame or texture
 * mode is open. The renderer is held only to look up a sprite's texture.
 */
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Engine;
using Color = Starsign.Engine.Color;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Effects;

/// <summary>
/// The window's drawing for the effect layer (into the game's canvas) and for the pages over
/// the game (in window pixels): the one place these reach Raylib.
/// </summary>
public sealed class RaylibEffectCanvas(RaylibRenderer renderer) : IEffectCanvas, IPageCanvas
{
    public void Rect(float x, float y, float width, float height, Color colour) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), RaylibRenderer.ToRaylib(colour));

    /// <summary>
    /// Raylib puts the origin, here half the size, on (x, y), which centres the picture. Raylib
    /// turns clockwise for positive angles, so the negated rotation makes positive ones
    /// counter-clockwise.
    /// </summary>
    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Raylib.DrawTexturePro(renderer.TextureOf(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(x, y, width, height),
            new Vector2(width / 2, height / 2), -rotation, RaylibRenderer.ToRaylib(tint));

    public void EdgeGlow(float depth, Color colour)
    {
        var edge = RaylibRenderer.ToRaylib(colour);
        // Keeps the glow's own red, green and blue, so the fade loses only opacity and doesn't
        // darken.
        var clear = edge with { A = 0 };
        // Depth is cut to whole pixels: 24.7 gives 24, and below 1 nothing shows.
        int w = ViewMapping.CanvasWidth, h = ViewMapping.CanvasHeight, d = (int)depth;
        Raylib.DrawRectangleGradientV(0, 0, w, d, edge, clear);
        // The first colour is the top or left one, so the far edges swap the pair.
        Raylib.DrawRectangleGradientV(0, h - d, w, d, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, d, h, edge, clear);
        Raylib.DrawRectangleGradientH(w - d, 0, d, h, clear, edge);
    }

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    public void Fill(RectangleF box, Color colour) => Rect(box.X, box.Y, box.Width, box.Height, colour);

    public void Outline(RectangleF box, float thickness, Color colour) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(box.X, box.Y, box.Width, box.Height), thickness, RaylibRenderer.ToRaylib(colour));

    public void Dot(Vector2 centre, float radius, Color colour) => Raylib.DrawCircleV(centre, radius, RaylibRenderer.ToRaylib(colour));

    public void Line(Vector2 from, Vector2 to, float thickness, Color colour) => Raylib.DrawLineEx(from, to, thickness, RaylibRenderer.ToRaylib(colour));

    /// <summary>
    /// Must use the same font as Text, or widths measured for layout won't match what is drawn.
    /// </summary>
    public float TextWidth(string text, float size, float spacing) => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, spacing).X;

    public void Text(string text, Vector2 at, float size, float spacing, Color colour) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, at, size, spacing, RaylibRenderer.ToRaylib(colour));
}
