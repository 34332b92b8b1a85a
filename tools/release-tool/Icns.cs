using System.Buffers.Binary;
using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.ReleaseTool;

/// <summary>
/// The macOS icon file: "icns", its length, then one entry per size, each a four-letter type,
/// its length and a PNG. Big-endian throughout.
/// </summary>
public static class Icns
{
    /// <summary>The types macOS reads as PNG, with the pixel size each holds (the @2x ones hold twice their point size).</summary>
    public static readonly (string Type, int Pixels)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Encode(Sprite source)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var (_, pixels) in Entries)
            if (!pngs.ContainsKey(pixels)) pngs[pixels] = PngWriter.Encode(IconSet.Scale(source, pixels));

        int total = 8 + Entries.Sum(e => 8 + pngs[e.Pixels].Length);
        var file = new byte[total];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var (type, pixels) in Entries)
        {
            var png = pngs[pixels];
            for (int i = 0; i < 4; i++) file[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
