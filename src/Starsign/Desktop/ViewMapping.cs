using System.Numerics;

namespace Starsign.Desktop;

/// <summary>
/// Where the 270x480 canvas lands in a window of any size: scaled by the largest whole factor
/// that fits and centred (letterbox), or scaled down smoothly when the window is smaller than the
/// canvas. The pointer maps back through the same transform. On a high-DPI screen the window's
/// units are not its pixels: the whole factor is chosen in the framebuffer's real pixels, so
/// every canvas pixel covers the same whole number of screen pixels, and the results are given
/// in window units.
/// </summary>
public readonly record struct ViewMapping(float Scale, float OffsetX, float OffsetY, bool Smooth)
{
    public const int CanvasWidth = 270;
    public const int CanvasHeight = 480;
    public const float HalfWidth = 2.8125f;
    public const float HalfHeight = 5f;

    /// <summary>Canvas pixels a world unit spans.</summary>
    public const float PixelsPerUnit = CanvasHeight / (2 * HalfHeight);

    /// <param name="renderWidth">The framebuffer's width in pixels (the window's own width when it has no other).</param>
    public static ViewMapping For(int windowWidth, int windowHeight, int renderWidth = 0, int renderHeight = 0)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (renderWidth <= 0 || renderHeight <= 0) (renderWidth, renderHeight) = (windowWidth, windowHeight);
        float ratio = renderWidth / (float)windowWidth;
        float fit = MathF.Min(renderWidth / (float)CanvasWidth, renderHeight / (float)CanvasHeight);
        bool smooth = fit < 1f;
        float pixels = smooth ? fit : MathF.Floor(fit);
        float w = CanvasWidth * pixels, h = CanvasHeight * pixels;
        return new ViewMapping(pixels / ratio, MathF.Floor((renderWidth - w) / 2) / ratio, MathF.Floor((renderHeight - h) / 2) / ratio, smooth);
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
