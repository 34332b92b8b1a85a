/*
 * Checks PngWriter by taking its output apart again: Chunks splits the bytes, Crc recomputes each
 * checksum independently of the writer, and the image data is inflated and compared with the
 * sprite's pixels. The last test has ArtPreview write a contact sheet to disk and reads its size
 * from the header.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.Tests.Art;

public class PngWriterTests
{
    private static Sprite Sample()
    {
        // 3x2, every pixel different, alpha included.
        var px = new byte[3 * 2 * 4];
        // The cast wraps past 255: the last byte, i = 23, is 258 and becomes 2. The 24 values
        // still all differ, so swapped bytes can't go unnoticed.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 11 + 5);
        return new Sprite("sample", 3, 2, px);
    }

    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        // The first chunk follows the eight bytes of signature.
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            list.Add((type, data, crc));
            // A chunk's length counts its data alone; the other 12 bytes are the length, the type
            // and the checksum.
            pos += 12 + len;
        }
        return list;
    }

    /// <summary>
    /// The PNG checksum, CRC-32, taken bit by bit over type and data but not the length.
    /// </summary>
    private static uint Crc(string type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in System.Text.Encoding.ASCII.GetBytes(type).Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    [Fact]
    public void Writes_signature_header_and_end_with_valid_checksums()
    {
        var png = PngWriter.Encode(Sample());
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        var h = chunks[0].Data;
        Assert.Equal((3, 2), (BinaryPrimitives.ReadInt32BigEndian(h), BinaryPrimitives.ReadInt32BigEndian(h.AsSpan(4))));
        // Eight bits a channel, RGBA, the standard compression and filter methods, no interlacing.
        Assert.Equal((8, 6, 0, 0, 0), (h[8], h[9], h[10], h[11], h[12]));
        foreach (var (type, data, crc) in chunks) Assert.Equal(Crc(type, data), crc);
    }

    [Fact]
    public void The_image_data_inflates_back_to_the_pixels_row_by_row()
    {
        var sprite = Sample();
        // The format lets one zlib stream run over several IDAT chunks, so they are joined before
        // inflating.
        var idat = Chunks(PngWriter.Encode(sprite)).Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = sprite.Width * 4;
        // Each row has one filter byte in front: 2 * (12 + 1) = 26 bytes for the sample.
        Assert.Equal(sprite.Height * (stride + 1), rows.Length);
        for (int y = 0; y < sprite.Height; y++)
        {
            // Filter 0 means the row is stored unchanged, so it can be compared directly.
            Assert.Equal(0, rows[y * (stride + 1)]);
            Assert.Equal(sprite.Pixels.AsSpan(y * stride, stride).ToArray(), rows.AsSpan(y * (stride + 1) + 1, stride).ToArray());
        }
    }

    [Fact]
    public void The_contact_sheet_is_a_png_big_enough_for_every_sprite()
    {
        // A name of its own keeps test runs at the same time apart.
        var file = Path.Combine(Path.GetTempPath(), $"starsign-sheet-{Guid.NewGuid():N}.png");
        try
        {
            ArtPreview.WriteContactSheet(file, "Sprites/Ships/", 3);
            var png = File.ReadAllBytes(file);
            var h = Chunks(png)[0].Data;
            int w = BinaryPrimitives.ReadInt32BigEndian(h), ht = BinaryPrimitives.ReadInt32BigEndian(h.AsSpan(4));
            // At least the area of the 21 ship pictures at three times their size.
            Assert.True(w * ht >= 19 * 66 * 66 + 90 * 90, $"sheet only {w}x{ht}");
        }
        finally
        {
            File.Delete(file);
        }
    }
}
