using System.Numerics;

namespace Starsign.Desktop;

/// <summary>
/// Where the 270x480 canvas lands in a window of any size: scaled by the largest whole factor
/// that fits and centred (letterbox), or scaled down smoothly when the window is smaller than the
/// canvas. The pointer maps back through the same transform.
/// </summary>
public readonly record struct ViewMapping(float Scale, float OffsetX, float OffsetY, bool Smooth)
{
    public const int CanvasWidth = 270;
    public const int CanvasHeight = 480;
    public const float HalfWidth = 2.8125f;
    public const float HalfHeight = 5f;

    /// <summary>Canvas pixels a world unit spans.</summary>
    public const float PixelsPerUnit = CanvasHeight / (2 * HalfHeight);

    public static ViewMapping For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float fit = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        bool smooth = fit < 1f;
        float scale = smooth ? fit : MathF.Floor(fit);
        float w = CanvasWidth * scale, h = CanvasHeight * scale;
        return new ViewMapping(scale, MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), smooth);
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
