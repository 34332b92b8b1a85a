using System.Buffers.Binary;

namespace Starsign.ReleaseTool;

/// <summary>
/// starsign-release-tool COMMAND ARGS, run by tools/release:
///   icons DIR                                   the icon as starsign-N.png at every size
///   metainfo OUT CHANGELOG [PNG URL CAPTION]... the AppStream file with those screenshots
///   icns OUT                                    the macOS icon file
///   ico OUT                                     the Windows icon file
///   plist OUT VERSION MACHO...                  the Info.plist of Starsign.app, its minimum macOS the highest of those files
///   macos-minimum MACHO...                      the highest minimum macOS among the files
///   zip FOLDER OUT EPOCH                        the folder zipped, every entry stamped EPOCH (seconds)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["icons", var dir] => Icons(dir),
                ["metainfo", var output, var changelog, .. var shots] when shots.Length % 3 == 0 => Metainfo(output, changelog, shots),
                ["icns", var output] => WriteBytes(output, Icns.Encode(IconSet.Source())),
                ["ico", var output] => WriteBytes(output, Ico.Encode(IconSet.Source())),
                ["plist", var output, var version, .. var machos] when machos.Length > 0 => Plist(output, version, machos),
                ["macos-minimum", .. var machos] when machos.Length > 0 => MacOsMinimum(machos),
                ["zip", var folder, var output, var epoch] => Zip(folder, output, epoch),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or InvalidDataException)
        {
            Console.Error.WriteLine("starsign-release-tool: " + e.Message);
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: starsign-release-tool icons DIR | metainfo OUT CHANGELOG [PNG URL CAPTION]... | icns OUT | ico OUT | plist OUT VERSION MACHO... | macos-minimum MACHO... | zip FOLDER OUT EPOCH");
        return 2;
    }

    private static int Icons(string dir)
    {
        foreach (var file in IconSet.WritePngs(dir)) Console.WriteLine(file);
        return 0;
    }

    private static int Metainfo(string output, string changelog, string[] shots)
    {
        var releases = Changelog.Parse(File.ReadAllText(changelog));
        var screenshots = new List<Screenshot>();
        for (int i = 0; i < shots.Length; i += 3)
        {
            var (w, h) = PngSize(File.ReadAllBytes(shots[i]));
            screenshots.Add(new Screenshot(shots[i + 1], shots[i + 2], w, h));
        }
        File.WriteAllText(output, MetaInfo.Write(releases, screenshots));
        return 0;
    }

    private static int Plist(string output, string version, string[] machos)
    {
        var minimum = MachO.HighestMinimum(machos) ?? throw new InvalidDataException("none of the files names its minimum macOS");
        return Write(output, InfoPlist.Write(version, MachO.Text(minimum)));
    }

    private static int MacOsMinimum(string[] machos)
    {
        var minimum = MachO.HighestMinimum(machos) ?? throw new InvalidDataException("none of the files names its minimum macOS");
        Console.WriteLine(MachO.Text(minimum));
        return 0;
    }

    private static int WriteBytes(string output, byte[] bytes)
    {
        File.WriteAllBytes(output, bytes);
        return 0;
    }

    private static int Write(string output, string text)
    {
        File.WriteAllText(output, text);
        return 0;
    }

    private static int Zip(string folder, string output, string epoch)
    {
        if (!long.TryParse(epoch, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            throw new FormatException($"'{epoch}' is no time in seconds");
        // Zip times cannot go before 1980.
        var stamp = DateTimeOffset.FromUnixTimeSeconds(Math.Max(seconds, 315532800));
        ZipArchiveWriter.Write(folder, output, stamp);
        return 0;
    }

    /// <summary>Width and height from a PNG's header.</summary>
    internal static (int Width, int Height) PngSize(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
