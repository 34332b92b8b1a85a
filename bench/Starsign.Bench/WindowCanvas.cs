using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Scene;
namespace Starsign.Bench;

/// <summary>
/// The harnesses' window drawing, as the game draws it: the world and its effects into the
/// 270×480 canvas, then the canvas at twice its size in a 540×960 window, shaken by the effects.
/// </summary>
internal sealed class WindowCanvas : IDisposable
{
    private static readonly ViewMapping View = ViewMapping.For(540, 960);
    private static readonly Rectangle Source = new(0, 0, ViewMapping.CanvasWidth, -ViewMapping.CanvasHeight);

    private readonly RaylibRenderer renderer = new();
    private readonly CanvasPainter painter = new();
    private readonly RaylibEffectCanvas fx;
    private readonly RenderTexture2D canvas = Raylib.LoadRenderTexture(ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);

    public WindowCanvas() => fx = new RaylibEffectCanvas(renderer);

    /// <summary>One drawn frame of the world, with the effect layer's drawing and shake when it is given.</summary>
    public void Draw(World world, EffectLayer? effects)
    {
        Raylib.BeginTextureMode(canvas);
        // The effects between the scene's layers, as the window paints them.
        painter.Paint(world, renderer, effects, fx, null);
        Raylib.EndTextureMode();
        var shake = effects is null ? Vector2.Zero : effects.Shake * View.Scale;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(canvas.Texture, Source, new Rectangle(View.OffsetX + shake.X, View.OffsetY + shake.Y, View.Width, View.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        renderer.Dispose();
        Raylib.UnloadRenderTexture(canvas);
    }
}
