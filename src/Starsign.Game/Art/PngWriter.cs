/*
 * Builds a complete PNG in memory and returns its bytes. The sprite overload hands its size and
 * pixels to the raw overload, which writes the signature and then the IHDR, IDAT and IEND chunks
 * in that order. WriteChunk frames each chunk and closes it with a checksum from Crc32, which
 * reads a table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Starsign.Engine.Resources;
namespace Starsign.Game.Art;

/// <summary>
/// Writes a sprite as a PNG file image (8-bit RGBA, no interlace): enough for contact sheets
/// and screenshots, read by any viewer.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Encode(sprite.Width, sprite.Height, sprite.Pixels);
    }

    /// <summary>Encodes raw RGBA pixels, top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Rows are packed with four bytes per pixel and no padding, so a 4 by 9 image needs
        // exactly 144 bytes.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(file, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must end
            // before ToArray reads the packed bytes.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", packed.ToArray());
        }

        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, while the CRC covers the type and the data but not
    /// the length.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(0xFFFFFFFFu, typeBytes);
        crc = Crc32(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Leaves the inversion at start and end to WriteChunk, so the running value can be carried
    /// from the type bytes into the data.
    /// </summary>
    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Holds the effect of eight single-bit steps for each byte value: 128 shifts down to 1 in
    /// seven steps and turns into 0xEDB88320 in the eighth.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
