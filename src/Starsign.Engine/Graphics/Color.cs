/*
 * Carries a colour as an immutable value that compares channel by channel; channels are stored as
 * given, so callers keep the range.
 */
namespace Starsign.Engine.Graphics;

/// <summary>A colour as four single-precision channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// Equals default(Color): the alpha default of 1 applies only to constructor calls.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Cyan = new(0, 1, 1, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>From 8-bit channels, the way artists give colours.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Replaces alpha rather than multiplying it, on a copy.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Rounds to three decimals in the current culture; Grey may print 0,5 for 0.5.
    /// </summary>
    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
