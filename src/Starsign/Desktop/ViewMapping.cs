using System.Numerics;

namespace Starsign.Desktop;

/// <summary>
/// Where the 270x480 canvas lands in a window of any size, centred (letterbox): scaled by the
/// largest whole factor that fits when one of 2 or more does; otherwise by the fraction that
/// fits, drawn first at the next whole factor and filtered down (<see cref="DrawScale"/>), so
/// every canvas pixel comes out the same size; a window smaller than the canvas is filtered down
/// from the canvas itself. With pixel perfect on, whole factors only (1 included). The pointer
/// maps back through the same transform. On a high-DPI screen the window's units are not its
/// pixels: the factor is chosen in the framebuffer's real pixels, and the results are given in
/// window units.
/// </summary>
/// <param name="DrawScale">The whole factor the canvas is drawn at before the window filters it down to <see cref="Scale"/>; 1 when it is drawn straight.</param>
public readonly record struct ViewMapping(float Scale, float OffsetX, float OffsetY, bool Smooth, int DrawScale = 1)
{
    public const int CanvasWidth = 270;
    public const int CanvasHeight = 480;
    public const float HalfWidth = 2.8125f;
    public const float HalfHeight = 5f;

    /// <summary>Canvas pixels a world unit spans.</summary>
    public const float PixelsPerUnit = CanvasHeight / (2 * HalfHeight);

    /// <param name="renderWidth">The framebuffer's width in pixels (the window's own width when it has no other).</param>
    /// <param name="pixelPerfect">Whole factors only: the player's choice over a larger, filtered picture.</param>
    public static ViewMapping For(int windowWidth, int windowHeight, int renderWidth = 0, int renderHeight = 0, bool pixelPerfect = false)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (renderWidth <= 0 || renderHeight <= 0) (renderWidth, renderHeight) = (windowWidth, windowHeight);
        float ratio = renderWidth / (float)windowWidth;
        float fit = MathF.Min(renderWidth / (float)CanvasWidth, renderHeight / (float)CanvasHeight);
        float whole = MathF.Floor(fit);
        float pixels = fit < 1 ? fit : whole >= 2 || pixelPerfect ? whole : fit;
        bool smooth = pixels != MathF.Floor(pixels);
        int drawScale = smooth && pixels > 1 ? (int)MathF.Ceiling(pixels) : 1;
        float w = CanvasWidth * pixels, h = CanvasHeight * pixels;
        return new ViewMapping(pixels / ratio, MathF.Floor((renderWidth - w) / 2) / ratio, MathF.Floor((renderHeight - h) / 2) / ratio, smooth, drawScale);
    }

    public float Width => CanvasWidth * Scale;
    public float Height => CanvasHeight * Scale;

    public static Vector2 WorldToCanvas(Vector2 world) =>
        new((world.X + HalfWidth) * PixelsPerUnit, (HalfHeight - world.Y) * PixelsPerUnit);

    public static Vector2 CanvasToWorld(Vector2 canvas) =>
        new(canvas.X / PixelsPerUnit - HalfWidth, HalfHeight - canvas.Y / PixelsPerUnit);

    public Vector2 WindowToWorld(Vector2 window) =>
        CanvasToWorld(new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale));

    public Vector2 WorldToWindow(Vector2 world)
    {
        var c = WorldToCanvas(world);
        return new Vector2(c.X * Scale + OffsetX, c.Y * Scale + OffsetY);
    }
}
