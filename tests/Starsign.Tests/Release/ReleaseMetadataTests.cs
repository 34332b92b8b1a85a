/*
 * Checks the path from changelog text to published metadata: Changelog.Parse turns Markdown into
 * releases made of paragraph and list blocks, and MetaInfo.Write turns those releases and the
 * screenshots into XML. The bundle's property list is tested on its own, from a version string.
 * Generated XML is parsed again and queried by element, so layout and whitespace between elements
 * do not matter. Two tests read the repository's real changelog and licence, which FindRoot
 * locates from the test output folder.
 */
using System.Xml.Linq;
using Starsign.ReleaseTool;

namespace Starsign.Tests.Release;

/// <summary>The changelog read into release notes, and the desktop metadata written from them.</summary>
public class ReleaseMetadataTests
{
    /// <summary>
    /// Holds one of each shape the parser must handle: text before any release, wrapped paragraphs
    /// and items, and characters special to Markdown or XML. The closing quotes set the indentation
    /// that is stripped, so headings start at column zero. Several tests count its blocks, so a
    /// change here changes their expected values.
    /// </summary>
    private const string Sample = """
        # Changelog

        Intro text that belongs to no release.

        ## Unreleased

        - Not out yet.

        ## 0.2.0 - 2027-01-10

        A paragraph
        over two lines.

        - First item, which goes on
          onto a second line.
        - Second item with `code` & <angle> marks.

        Closing words.

        ## 0.1.0 - 2026-12-25

        - The first one.
        """;

    [Fact]
    public void Releases_are_read_newest_first_without_the_unreleased_section()
    {
        var releases = Changelog.Parse(Sample);
        Assert.Equal(new[] { "0.2.0", "0.1.0" }, releases.Select(r => r.Version));
        Assert.Equal(new DateOnly(2027, 1, 10), releases[0].Date);
        // Exactly three blocks, in reading order. Wrapped lines are joined with one space, and the
        // backticks are still there because they are dropped only when the metadata is written.
        Assert.Collection(releases[0].Blocks,
            b => Assert.Equal("A paragraph over two lines.", Assert.IsType<ReleaseNotes.Paragraph>(b).Text),
            b => Assert.Equal(new[] { "First item, which goes on onto a second line.", "Second item with `code` & <angle> marks." },
                              Assert.IsType<ReleaseNotes.List>(b).Items),
            b => Assert.Equal("Closing words.", Assert.IsType<ReleaseNotes.Paragraph>(b).Text));
        Assert.Equal("The first one.", Assert.Single(Assert.IsType<ReleaseNotes.List>(Assert.Single(releases[1].Blocks)).Items));
    }

    /// <summary>
    /// The faults in turn: no date, a date of the right shape with month 13, a version that is not
    /// numeric, and a version repeated under a different date.
    /// </summary>
    [Theory]
    [InlineData("## 0.1.0\n- x", "line 1")]
    [InlineData("## 0.1.0 - 2026-13-40\n- x", "is no date")]
    [InlineData("## v1 - 2026-12-25\n- x", "line 1")]
    [InlineData("## 0.1.0 - 2026-12-25\n\n## 0.1.0 - 2026-12-20\n", "listed twice")]
    public void A_heading_that_is_not_a_release_is_a_fault_with_its_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Changelog.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_project_changelog_has_the_first_release_and_an_unreleased_section()
    {
        var root = FindRoot();
        var text = File.ReadAllText(Path.Combine(root, "CHANGELOG.md"));
        // Line endings are normalised first so that a checkout with CRLF passes too. The newline
        // on each side demands that the heading fill its whole line.
        Assert.Contains("\n## Unreleased\n", text.Replace("\r\n", "\n"));
        var releases = Changelog.Parse(text);
        // Looks for 0.1.0 anywhere in the list, so adding later releases does not break the test.
        Assert.Contains(releases, r => r.Version == "0.1.0" && r.Blocks.Count > 0);
    }

    [Fact]
    public void The_metadata_names_the_game_its_pictures_its_rating_and_every_release()
    {
        var xml = MetaInfo.Write(Changelog.Parse(Sample),
            [new Screenshot("https://starsign.example/a.png", "The start screen", 270, 480), new Screenshot("https://starsign.example/b.png", "A boss", 270, 480)]);
        // Parsing throws on malformed XML, so this line already checks the escaping of the angle
        // brackets and ampersand in the sample.
        var doc = XDocument.Parse(xml);
        var c = doc.Root!;
        Assert.Equal("component", c.Name.LocalName);
        Assert.Equal("desktop-application", (string?)c.Attribute("type"));
        Assert.Equal(MetaInfo.AppId, (string?)c.Element("id"));
        Assert.Equal("Starsign", (string?)c.Element("name"));
        Assert.False(string.IsNullOrWhiteSpace((string?)c.Element("summary")));
        Assert.Equal(MetaInfo.AppId + ".desktop", (string?)c.Element("launchable"));
        Assert.Equal("oars-1.1", (string?)c.Element("content_rating")!.Attribute("type"));
        Assert.Equal("MIT", (string?)c.Element("project_license"));
        Assert.Equal("CC0-1.0", (string?)c.Element("metadata_license"));

        var shots = c.Element("screenshots")!.Elements("screenshot").ToList();
        Assert.Equal(2, shots.Count);
        Assert.Equal("default", (string?)shots[0].Attribute("type"));
        // Only the first screenshot may be marked as default, so the order of the array passed in
        // matters.
        Assert.Null(shots[1].Attribute("type"));
        Assert.Equal("https://starsign.example/b.png", (string?)shots[1].Element("image"));
        Assert.Equal("480", (string?)shots[1].Element("image")!.Attribute("height"));

        var releases = c.Element("releases")!.Elements("release").ToList();
        Assert.Equal(new[] { "0.2.0", "0.1.0" }, releases.Select(r => (string?)r.Attribute("version")));
        Assert.Equal("2027-01-10", (string?)releases[0].Attribute("date"));
        // Markdown marks go; XML's own characters are escaped, not lost.
        Assert.Contains("Second item with code & <angle> marks.", releases[0].Descendants("li").Select(e => e.Value));
        // These are the paragraphs before and after the list. Elements looks at direct children
        // only, so a paragraph nested in a list item would not count.
        Assert.Equal(2, releases[0].Element("description")!.Elements("p").Count());
    }

    [Theory]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("1.2.0-rc.1", "1.2.0")]
    public void The_app_bundle_names_its_program_icon_and_version(string version, string build)
    {
        var doc = XDocument.Parse(InfoPlist.Write(version, "15.0"));
        var items = doc.Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, XElement>();
        // A property list's dict is a flat run of key, value, key, value, so the loop takes two at
        // a time. A key without a value runs past the end and fails the test.
        for (int i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            keys[items[i].Value] = items[i + 1];
        }
        Assert.Equal("starsign", keys["CFBundleExecutable"].Value);
        Assert.Equal("starsign.icns", keys["CFBundleIconFile"].Value);
        Assert.Equal("APPL", keys["CFBundlePackageType"].Value);
        Assert.Equal(MetaInfo.AppId, keys["CFBundleIdentifier"].Value);
        Assert.Equal(version, keys["CFBundleShortVersionString"].Value);
        // The build version drops the pre-release suffix, 1.2.0-rc.1 becoming 1.2.0, while the
        // short version above keeps it.
        Assert.Equal(build, keys["CFBundleVersion"].Value);
        // A boolean is the element's name, an empty true element, so its text would say nothing.
        Assert.Equal("true", keys["NSHighResolutionCapable"].Name.LocalName);
        Assert.Equal("15.0", keys["LSMinimumSystemVersion"].Value);
    }

    [Fact]
    public void The_project_license_is_the_licence_file_of_the_repository()
    {
        var license = File.ReadAllText(Path.Combine(FindRoot(), "LICENSE"));
        // Ties the constant to the licence text: changing either one alone fails here.
        Assert.Equal("MIT", MetaInfo.ProjectLicense);
        Assert.StartsWith("MIT License", license);
        Assert.Contains("The Starsign developers", license);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution, so the tests do not
    /// depend on the working directory. At the drive's root Parent is null, the loop ends and the
    /// exception tells what was sought.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Starsign.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Starsign.sln above the test folder");
    }
}
