/*
 * Checks the release tool's picture and archive output by reading the produced bytes back instead
 * of comparing them with stored files. Scaling tests compare icon pixels with the 32-pixel source
 * or a tiny hand-made sprite, and container tests walk the icns and ico headers entry by entry,
 * passing embedded PNGs to PngSize. The tests that write to disk work in a temporary folder and
 * delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Starsign.Engine.Resources;
using Starsign.ReleaseTool;

namespace Starsign.Tests.Release;

/// <summary>The icons the release ships, drawn from the game's own window icon, and the macOS icon file.</summary>
public class ReleaseArtTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each in R, G, B, A order. In a sprite 4 wide, pixel (1, 2)
    /// starts at byte (2 * 4 + 1) * 4 = 36.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int x, int y)
    {
        int k = (y * s.Width + x) * 4;
        return (s.Pixels[k], s.Pixels[k + 1], s.Pixels[k + 2], s.Pixels[k + 3]);
    }

    /// <summary>
    /// In each case size / factor is 32, the side of the source, so a scaled pixel maps back by
    /// integer division: at 512, column 17 comes from source column 17 / 16 = 1. Equality is exact,
    /// so any blending between neighbours fails.
    /// </summary>
    [Theory]
    [InlineData(32, 1)]
    [InlineData(64, 2)]
    [InlineData(128, 4)]
    [InlineData(512, 16)]
    public void Whole_multiples_repeat_every_source_pixel_unchanged(int size, int factor)
    {
        var source = IconSet.Source();
        var icon = IconSet.Scale(source, size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Assert.Equal(Pixel(source, x / factor, y / factor), Pixel(icon, x, y));
    }

    [Fact]
    public void Sixteen_pixels_average_each_square_of_four_weighted_by_alpha()
    {
        // Two opaque reds and two clear pixels of another colour: half-clear red, not a pink.
        var pixels = new byte[4 * 4 * 4];
        void Set(int x, int y, byte r, byte g, byte b, byte a) { int k = (y * 4 + x) * 4; pixels[k] = r; pixels[k + 1] = g; pixels[k + 2] = b; pixels[k + 3] = a; }
        Set(0, 0, 200, 0, 0, 255);
        Set(1, 0, 200, 0, 0, 255);
        Set(0, 1, 255, 255, 255, 0);
        Set(1, 1, 255, 255, 255, 0);
        // Columns 2 and 3 are one colour all the way down, so averaging must give that colour back
        // without rounding drift. The lower-left square is left at zero.
        for (int y = 0; y < 4; y++) for (int x = 2; x < 4; x++) Set(x, y, 10, 20, 30, 255);
        var icon = IconSet.Scale(new Sprite("t", 4, 4, pixels), 2);
        // Alpha is (255 + 255 + 0 + 0) / 4 = 127.5, expected as 128. Red is weighted by alpha, 200
        // * 510 / 510 = 200, whereas a plain average would let the invisible white pixels raise
        // green and blue.
        Assert.Equal((200, 0, 0, 128), ToInts(Pixel(icon, 0, 0)));
        Assert.Equal((10, 20, 30, 255), ToInts(Pixel(icon, 1, 0)));
        // The weights of this square add up to zero, so the scaler must give clear black here and
        // not divide by that sum.
        Assert.Equal((0, 0, 0, 0), ToInts(Pixel(icon, 0, 1)));
    }

    [Fact]
    public void Forty_eight_pixels_keep_the_picture_where_it_was()
    {
        var source = IconSet.Source();
        var icon = IconSet.At(48);
        Assert.Equal(48, icon.Width);
        // Three source pixels become two: a pixel at an even place of the source lands whole at 3/2 of it.
        for (int y = 0; y < 32; y += 2)
            for (int x = 0; x < 32; x += 2)
            {
                // Only even x and y are visited, which makes x * 3 / 2 exact: 10 goes to 15, and
                // the last one, 30, to 45, still inside 48. Only alpha is compared, so this pins
                // the outline and not the colours.
                var a = Pixel(source, x, y);
                var b = Pixel(icon, x * 3 / 2, y * 3 / 2);
                Assert.Equal(a.A, b.A);
            }
        // The rounded corner stays see-through, the middle of the tile is opaque.
        Assert.Equal(0, Pixel(icon, 0, 0).A);
        Assert.Equal(255, Pixel(icon, 24, 40).A);
    }

    [Fact]
    public void The_icons_are_written_as_pngs_at_every_size_a_desktop_asks_for()
    {
        var dir = Directory.CreateTempSubdirectory("starsign-icons");
        try
        {
            var files = IconSet.WritePngs(dir.FullName);
            // The sizes are spelled out because the loop below pairs files with them by position.
            // Zip stops at the shorter list, so the count is checked first or a missing file would
            // go unnoticed.
            Assert.Equal(new[] { 16, 32, 48, 64, 128, 256, 512 }, IconSet.Sizes);
            Assert.Equal(IconSet.Sizes.Length, files.Count);
            foreach (var (file, size) in files.Zip(IconSet.Sizes))
            {
                Assert.Equal($"starsign-{size}.png", Path.GetFileName(file));
                Assert.Equal((size, size), Starsign.ReleaseTool.Program.PngSize(File.ReadAllBytes(file)));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_macos_icon_file_lists_every_entry_with_its_length_and_a_png_of_its_size()
    {
        var icns = Icns.Encode(IconSet.Source());
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length at byte 4 is big-endian and covers the whole file, its own 8 header bytes
        // included, so the first entry starts at 8.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        int at = 8;
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its 8-byte header, so 9 means at least one byte of
            // content. The lower bound also makes the loop advance, and the upper one keeps the
            // slice below inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            var (w, h) = Starsign.ReleaseTool.Program.PngSize(icns[(at + 8)..(at + length)]);
            Assert.Equal(w, h);
            seen.Add((type, w));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Sizes 32, 64, 256 and 512 occur twice under different type codes, so the code and the
        // picture size are compared together, and in file order.
        Assert.Equal(new[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
                             ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512) }, seen);
    }

    [Fact]
    public void The_windows_icon_file_lists_each_image_with_its_size_length_and_place()
    {
        var ico = Ico.Encode(IconSet.Source());
        Assert.Equal((0, 1, Ico.Sizes.Length), (R16(ico, 0), R16(ico, 2), R16(ico, 4)));
        // The images begin after a 6-byte header and one 16-byte directory entry per size. From
        // there expectedAt grows by each length, which proves that the images touch without gaps
        // or overlap.
        int expectedAt = 6 + 16 * Ico.Sizes.Length;
        for (int i = 0; i < Ico.Sizes.Length; i++)
        {
            int e = 6 + 16 * i, size = Ico.Sizes[i];
            // Width and height have one byte each, which cannot hold 256, so that size is written
            // as 0.
            Assert.Equal(size == 256 ? 0 : size, ico[e]);
            Assert.Equal(ico[e], ico[e + 1]);
            Assert.Equal((1, 32), (R16(ico, e + 4), R16(ico, e + 6)));
            int length = R32(ico, e + 8), at = R32(ico, e + 12);
            Assert.Equal(expectedAt, at);
            var image = ico[at..(at + length)];
            // The largest image is a PNG, the others are bitmaps with a 40-byte header. That
            // header gives twice the height because the colour rows and the mask rows are counted
            // together: 32 for a 16-pixel icon.
            if (size == 256)
                Assert.Equal((256, 256), Starsign.ReleaseTool.Program.PngSize(image));
            else
                Assert.Equal((40, size, size * 2, 32), (R32(image, 0), R32(image, 4), R32(image, 8), R16(image, 14)));
            expectedAt += length;
        }
        Assert.Equal(ico.Length, expectedAt);
    }

    [Fact]
    public void An_icon_bitmap_runs_bottom_up_in_blue_green_red_with_a_mask_of_the_clear_pixels()
    {
        // 2 x 2: top-left opaque red, top-right clear, bottom row opaque blue.
        var sprite = new Sprite("t", 2, 2, [255, 0, 0, 255, 9, 9, 9, 0, 0, 0, 255, 255, 0, 0, 255, 255]);
        var b = Ico.Bitmap(sprite);
        // Header 40, colours 2 * 2 * 4 = 16, and a mask of one bit per pixel whose rows are padded
        // to 4 bytes, so two rows take 8.
        Assert.Equal(40 + 16 + 8, b.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, b[40..44]); // bottom-left: blue, as B G R A
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, b[48..52]); // top-left: red
        Assert.Equal(0, b[56]);                                 // bottom row: nothing clear
        // The leftmost pixel is the highest bit of the mask byte, so the second pixel is 0x40.
        Assert.Equal(0x40, b[60]);                              // top row: the second pixel is clear
    }

    [Fact]
    public void A_zipped_folder_keeps_its_name_its_order_and_the_program_s_run_bit()
    {
        // Unix file modes cannot be set on Windows, where SetUnixFileMode throws, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("starsign-zip");
        try
        {
            var top = Directory.CreateDirectory(Path.Combine(dir.FullName, "Starsign.app"));
            Directory.CreateDirectory(Path.Combine(top.FullName, "Contents", "MacOS"));
            var program = Path.Combine(top.FullName, "Contents", "MacOS", "starsign");
            File.WriteAllText(program, "#!/bin/sh\n");
            File.SetUnixFileMode(program, (UnixFileMode)0x1ED); // 755
            File.WriteAllText(Path.Combine(top.FullName, "Contents", "Info.plist"), "<plist/>");
            // The archive goes beside the zipped folder, not into it, so it cannot become one of
            // its own entries.
            var zip = Path.Combine(dir.FullName, "out.zip");
            var stamp = new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

            ZipArchiveWriter.Write(top.FullName, zip, stamp);

            using var archive = ZipFile.OpenRead(zip);
            // The top folder has no entry of its own but prefixes each name, and a folder's entry
            // comes before its contents.
            Assert.Equal(new[] { "Starsign.app/Contents/", "Starsign.app/Contents/Info.plist", "Starsign.app/Contents/MacOS/", "Starsign.app/Contents/MacOS/starsign" },
                archive.Entries.Select(e => e.FullName));
            var entry = archive.GetEntry("Starsign.app/Contents/MacOS/starsign")!;
            // The upper 16 bits hold the Unix mode: 0x8000 for a regular file plus 0x1ED. The mask
            // is needed because the attributes are a signed int, and shifting this negative value
            // right fills the top with ones.
            Assert.Equal(0x81ED, (entry.ExternalAttributes >> 16) & 0xFFFF);
            Assert.Equal(0x81A4, (archive.GetEntry("Starsign.app/Contents/Info.plist")!.ExternalAttributes >> 16) & 0xFFFF);
            // Zip times carry no time zone, so only the date is compared, and the noon stamp
            // leaves about half a day of offset on either side.
            Assert.All(archive.Entries, e => Assert.Equal(stamp.UtcDateTime.Date, e.LastWriteTime.UtcDateTime.Date));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Ico fields are little-endian, unlike the icns lengths, which are read big-endian above.
    /// </summary>
    private static int R32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    private static int R16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    /// <summary>
    /// Widens the bytes so that both sides of Assert.Equal are int tuples, like the literals.
    /// </summary>
    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);
}
