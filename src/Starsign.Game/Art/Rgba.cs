/*
 * An immutable colour value with integer arithmetic for mixing, lightening and darkening; results
 * stay within a byte per channel.
 */
namespace Starsign.Game.Art;

/// <summary>One 8-bit RGBA colour of the generated art.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(int alpha) => this with { A = ClampByte(alpha) };

    /// <summary>Straight mix of two colours, alpha included.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // The weight runs from 0 to 256, not 255, so that t = 1 gives exactly b after the shift.
        // Mixing 0 and 255 at 0.5 gives (255 * 128 + 128) >> 8 = 128.
        int k = (int)(Math.Clamp(t, 0f, 1f) * 256f + 0.5f);
        return new Rgba(
            (byte)(a.R + (((b.R - a.R) * k + 128) >> 8)),
            (byte)(a.G + (((b.G - a.G) * k + 128) >> 8)),
            (byte)(a.B + (((b.B - a.B) * k + 128) >> 8)),
            (byte)(a.A + (((b.A - a.A) * k + 128) >> 8)));
    }

    /// <summary>Brightness scaled, alpha kept.</summary>
    public Rgba Scale(float k)
    {
        // Negative factors count as 0; there is no upper limit, so each channel is capped at 255.
        int f = (int)(MathF.Max(0f, k) * 256f + 0.5f);
        return new((byte)Math.Min(255, (R * f + 128) >> 8), (byte)Math.Min(255, (G * f + 128) >> 8), (byte)Math.Min(255, (B * f + 128) >> 8), A);
    }

    /// <summary>
    /// The target carries this colour's alpha, so the mix leaves alpha unchanged.
    /// </summary>
    public Rgba Lighten(float t) => Lerp(this, new Rgba(255, 255, 255, A), t);

    public Rgba Darken(float t) => Lerp(this, new Rgba(0, 0, 0, A), t);

    internal static byte ClampByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    internal static byte ClampByte(int v) => (byte)Math.Clamp(v, 0, 255);
}
