using System.Buffers.Binary;
using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.ReleaseTool;

/// <summary>
/// The Windows icon file the SDK puts into starsign.exe (as its ApplicationIcon): a directory of
/// images, then the images, the large one as PNG as Windows expects and the small ones as
/// 32-bit bitmaps every version of Windows reads.
/// </summary>
public static class Ico
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Encode(Sprite source)
    {
        var images = Sizes.Select(size =>
        {
            var picture = IconSet.Scale(source, size);
            return size >= 256 ? PngWriter.Encode(picture) : Bitmap(picture);
        }).ToList();

        int header = 6 + 16 * Sizes.Length;
        var file = new byte[header + images.Sum(i => i.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)Sizes.Length);
        int at = header;
        for (int i = 0; i < Sizes.Length; i++)
        {
            int e = 6 + 16 * i;
            file[e] = (byte)(Sizes[i] >= 256 ? 0 : Sizes[i]); // 0 stands for 256
            file[e + 1] = file[e];
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(e + 4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(e + 6), 32);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(e + 8), images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(e + 12), at);
            images[i].CopyTo(file, at);
            at += images[i].Length;
        }
        return file;
    }

    /// <summary>An icon image as a bitmap: the header, 32-bit colour rows from the bottom up, then the mask of clear pixels.</summary>
    public static byte[] Bitmap(Sprite s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int maskRow = (s.Width + 31) / 32 * 4;
        var b = new byte[40 + s.Width * s.Height * 4 + maskRow * s.Height];
        BinaryPrimitives.WriteInt32LittleEndian(b, 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), s.Width);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), s.Height * 2); // colour and mask together
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(20), s.Width * s.Height * 4 + maskRow * s.Height);
        int at = 40;
        for (int y = s.Height - 1; y >= 0; y--)
            for (int x = 0; x < s.Width; x++)
            {
                int k = (y * s.Width + x) * 4;
                b[at++] = s.Pixels[k + 2];
                b[at++] = s.Pixels[k + 1];
                b[at++] = s.Pixels[k];
                b[at++] = s.Pixels[k + 3];
            }
        for (int y = s.Height - 1; y >= 0; y--, at += maskRow)
            for (int x = 0; x < s.Width; x++)
                if (s.Pixels[(y * s.Width + x) * 4 + 3] == 0) b[at + x / 8] |= (byte)(0x80 >> (x % 8));
        return b;
    }
}
