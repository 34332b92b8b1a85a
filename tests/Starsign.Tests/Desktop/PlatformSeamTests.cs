using System.Text.RegularExpressions;

namespace Starsign.Tests.Desktop;

/// <summary>
/// Raylib stays behind the window's own files (window, drawing, input devices, sound), so an
/// upgrade of it never reaches the game's screens: they draw and read input through our seams.
/// </summary>
public partial class PlatformSeamTests
{
    /// <summary>The files that may name Raylib, relative to src, with forward slashes.</summary>
    private static readonly string[] Platform =
    [
        "Starsign/Desktop/DesktopHost.cs",
        "Starsign/Desktop/RaylibRenderer.cs",
        "Starsign/Desktop/RaylibMixer.cs",
        "Starsign/Desktop/WindowPlacement.cs",
        "Starsign/Desktop/PngDecoder.cs",
        "Starsign/Desktop/FramePacer.cs",
        "Starsign/Effects/RaylibEffectCanvas.cs",
        "Starsign/Input/RaylibDevices.cs",
        "Starsign/Input/MouseButtonWatch.cs",
    ];

    // Code only: a comment may say what the window reads from.
    [GeneratedRegex(@"\bRaylib(_cs)?\b")]
    private static partial Regex NamesRaylib();

    [Fact]
    public void Only_the_platform_files_name_Raylib()
    {
        var src = Path.Combine(FindRoot(), "src");
        var allowed = Platform.ToHashSet();
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (name.Contains("/obj/") || name.Contains("/bin/") || allowed.Contains(name)) continue;
            foreach (var (line, number) in File.ReadLines(file).Select((l, i) => (l, i + 1)))
            {
                int comment = line.IndexOf("//", StringComparison.Ordinal);
                if (NamesRaylib().IsMatch(comment < 0 ? line : line[..comment])) offenders.Add($"{name}:{number}: {line.Trim()}");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void Every_listed_platform_file_exists_and_names_Raylib()
    {
        // A file renamed or moved off Raylib leaves the list, so the list never lets a stranger in.
        var src = Path.Combine(FindRoot(), "src");
        foreach (var name in Platform)
        {
            var path = Path.Combine(src, name);
            Assert.True(File.Exists(path), name);
            Assert.Matches(NamesRaylib(), File.ReadAllText(path));
        }
    }

    private static string FindRoot() => SourceTree.Root();
}
