/*
 * Decodes a PNG into plain RGB bytes so that tests can measure a screenshot. Decode walks the
 * chunks, joins the IDAT data into one zlib stream, inflates it and undoes the row filters from
 * the top down, since a row may be predicted from the one above. Read and LitBox each decode
 * afresh and scan the result, so no state is kept between calls.
 */
using System.IO.Compression;

namespace Starsign.Tests.Desktop;

/// <summary>Reads an 8-bit RGB or RGBA PNG far enough to count its colours.</summary>
internal static class PngProbe
{
    /// <summary>
    /// The count is a sample: it looks at every third column of each row, so a colour found only in
    /// the skipped columns is missed.
    /// </summary>
    public static (int width, int height, int distinctColours) Read(byte[] png)
    {
        var (width, height, rgb) = Decode(png);
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x += 3)
            {
                int i = (y * width + x) * 3;
                colours.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
            }
        return (width, height, colours.Count);
    }

    /// <summary>The smallest box holding every pixel that is not pure black (the letterbox is).</summary>
    public static (int x, int y, int w, int h) LitBox(byte[] png)
    {
        var (width, height, rgb) = Decode(png);
        // The box starts inside out, so the first lit pixel sets all four edges. An all-black
        // picture leaves it that way and gives a negative width and height.
        int left = width, top = height, right = -1, bottom = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                if (rgb[i] == 0 && rgb[i + 1] == 0 && rgb[i + 2] == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return (left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Width, height and the pixels as RGB, top row first.</summary>
    public static (int width, int height, byte[] rgb) Decode(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (png[pos + 8] << 24) | (png[pos + 9] << 16) | (png[pos + 10] << 8) | png[pos + 11];
                height = (png[pos + 12] << 24) | (png[pos + 13] << 16) | (png[pos + 14] << 8) | png[pos + 15];
                colourType = png[pos + 17];
            }
            else if (type == "IDAT") idat.Write(png, pos + 8, len);
            // Length, type and checksum take 4 bytes each around the data, so 13 bytes of IHDR
            // data move pos on by 25. The checksum is not read.
            pos += 12 + len;
        }
        int bpp = colourType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // A filter byte leads each row: 270 RGBA pixels make a stride of 1080, with rows 1081
            // bytes apart.
            int filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours must be decoded bytes: cur is rebuilt in place from left to
                // right, and prev is all zero for the first row. The cast below wraps the sum
                // modulo 256.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = cur[x * bpp];
                rgb[(y * width + x) * 3 + 1] = cur[x * bpp + 1];
                rgb[(y * width + x) * 3 + 2] = cur[x * bpp + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a 10, b 20 and c 12, p is 18 and the distances are 8, 2 and 6, so b is chosen. Ties
        // go to a, then b, as the PNG filter demands.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
