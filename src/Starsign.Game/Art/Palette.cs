/*
 * Holds the shared colours as static fields that are built once, from hex numbers, when the type
 * is first used. Single colours go straight through Rgba.Hex, while graded ones go through Ramp
 * and are picked by index, 0 being the darkest. Night has four steps and the other ramps have six,
 * so index 5 is valid on all but Night. The arrays are shared and readonly guards only the
 * reference, so writing to an element would change that colour for all later drawing.
 */
namespace Starsign.Game.Art;

/// <summary>
/// The small palette everything is drawn from: deep blues and violets, warm accents.
/// Ramps run from darkest to lightest.
/// </summary>
internal static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex(0x0c0818);
    public static readonly Rgba White = Rgba.Hex(0xffffff);
    public static readonly Rgba Cream = Rgba.Hex(0xfff4d8);

    public static readonly Rgba[] Night = Ramp(0x06060f, 0x0a0b1e, 0x101433, 0x171d48);
    public static readonly Rgba[] Blue = Ramp(0x141c4a, 0x22357a, 0x3356b0, 0x4f83dc, 0x86b8f4, 0xcfe6ff);
    public static readonly Rgba[] Violet = Ramp(0x1e1038, 0x35205e, 0x52358e, 0x7553bf, 0xa384e6, 0xd8c6ff);
    public static readonly Rgba[] Indigo = Ramp(0x141036, 0x232060, 0x36358e, 0x5252bc, 0x8280e0, 0xbcbaff);
    public static readonly Rgba[] Cyan = Ramp(0x0b2f44, 0x126479, 0x1d9aae, 0x3fd0d8, 0x8af2ee, 0xdcfffb);
    public static readonly Rgba[] Gold = Ramp(0x4a2608, 0x8a4c0e, 0xc98218, 0xf0b33a, 0xffdc7a, 0xfff6c8);
    public static readonly Rgba[] Orange = Ramp(0x4a1608, 0x8e2e10, 0xd2561a, 0xf5862e, 0xffb968, 0xffe4b8);
    public static readonly Rgba[] Pink = Ramp(0x44102e, 0x82204e, 0xc83a7a, 0xf0679e, 0xff9fc6, 0xffd8ea);
    public static readonly Rgba[] Red = Ramp(0x3e0a16, 0x7a1424, 0xbe2434, 0xea4a44, 0xff8466, 0xffc4a8);
    public static readonly Rgba[] Green = Ramp(0x0c3224, 0x165a36, 0x22904a, 0x4cc45e, 0x96ec8a, 0xd8ffc8);
    public static readonly Rgba[] Steel = Ramp(0x1a1a2c, 0x30324a, 0x4c506c, 0x727894, 0xa2a8c2, 0xdfe2f2);
    public static readonly Rgba[] Rock = Ramp(0x221a2a, 0x3a2c40, 0x554052, 0x755a68, 0x9a7e84, 0xc4aaa6);
    public static readonly Rgba[] Sand = Ramp(0x3a2418, 0x664430, 0x94684a, 0xbf9468, 0xe2c092, 0xfff0cc);

    private static Rgba[] Ramp(params uint[] hex)
    {
        // Input order is kept, so the position of a number in the call is its index in the ramp:
        // Gold's fourth number, 0xf0b33a, becomes Gold[3].
        var ramp = new Rgba[hex.Length];
        for (int i = 0; i < hex.Length; i++) ramp[i] = Rgba.Hex(hex[i]);
        return ramp;
    }
}
