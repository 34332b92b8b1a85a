/*
 * Turns the changelog text into one ReleaseNotes per release heading, in file order. Parse walks
 * the lines once, holding the open release and its open paragraph or list in locals that its two
 * local functions close and store. A heading closes whatever came before it, and the end of the
 * text closes the last release. Text outside a release, such as an introduction above the first
 * heading, is dropped.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Starsign.ReleaseTool;

/// <summary>One released version's notes: its paragraphs and its list, in the order written.</summary>
public sealed record ReleaseNotes(string Version, DateOnly Date, IReadOnlyList<ReleaseNotes.Block> Blocks)
{
    public abstract record Block;
    public sealed record Paragraph(string Text) : Block;
    public sealed record List(IReadOnlyList<string> Items) : Block;
}

/// <summary>
/// Reads CHANGELOG.md: "## VERSION - YYYY-MM-DD" heads a release, "## Unreleased" is skipped;
/// under a head, lines starting "- " are list items (indented lines continue them) and other
/// lines make paragraphs. Anything else is a fault, told with its line number.
/// </summary>
public static partial class Changelog
{
    [GeneratedRegex(@"^##\s+(?<version>\d+\.\d+\.\d+(?:-[0-9A-Za-z.]+)?)\s+-\s+(?<date>\d{4}-\d{2}-\d{2})\s*$")]
    private static partial Regex ReleaseHead();

    public static IReadOnlyList<ReleaseNotes> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var releases = new List<ReleaseNotes>();
        string? version = null;
        DateOnly date = default;
        List<ReleaseNotes.Block>? blocks = null;
        List<string>? items = null;
        string? paragraph = null;
        bool skipping = true;

        // At most one of paragraph and items is set, because the loop closes one before opening
        // the other; that keeps blocks in written order. With neither set this adds nothing, so
        // repeated blank lines do no harm.
        void EndBlock()
        {
            if (paragraph is not null) blocks!.Add(new ReleaseNotes.Paragraph(paragraph));
            if (items is not null) blocks!.Add(new ReleaseNotes.List(items));
            paragraph = null;
            items = null;
        }

        void EndRelease()
        {
            // A null version means no release is open, so a heading that follows a skipped section
            // stores nothing.
            if (version is null) return;
            EndBlock();
            releases.Add(new ReleaseNotes(version, date, blocks!));
            version = null;
        }

        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd();
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                // Must run before version, date and blocks are overwritten below, and before the
                // duplicate check, which looks only at stored releases.
                EndRelease();
                if (line.Trim() == "## Unreleased") { skipping = true; continue; }
                var m = ReleaseHead().Match(line);
                if (!m.Success) throw new FormatException($"CHANGELOG.md line {n + 1}: a release heading is '## VERSION - YYYY-MM-DD', not '{line}'");
                // The pattern checks only the shape: 2024-02-30 matches it and is refused here.
                if (!DateOnly.TryParseExact(m.Groups["date"].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
                    throw new FormatException($"CHANGELOG.md line {n + 1}: '{m.Groups["date"].Value}' is no date");
                version = m.Groups["version"].Value;
                if (releases.Any(r => r.Version == version)) throw new FormatException($"CHANGELOG.md line {n + 1}: {version} is listed twice");
                // A fresh list each time, since the stored release keeps the previous one.
                blocks = [];
                skipping = false;
                continue;
            }
            // Any other heading, "### Fixed" as much as "# Changelog", closes the release, and
            // lines are dropped until the next release heading.
            if (line.StartsWith('#')) { EndRelease(); skipping = true; continue; }
            if (skipping) continue;

            // After a blank line an indented line starts a paragraph, as there is no open item
            // left to continue.
            if (line.Length == 0) { EndBlock(); continue; }
            if (line.StartsWith("- ", StringComparison.Ordinal))
            {
                if (paragraph is not null) EndBlock();
                items ??= [];
                items.Add(line[2..].Trim());
            }
            else if (items is not null && line.StartsWith("  ", StringComparison.Ordinal))
                items[^1] += " " + line.Trim();
            else
            {
                if (items is not null) EndBlock();
                paragraph = paragraph is null ? line.Trim() : paragraph + " " + line.Trim();
            }
        }
        EndRelease();
        return releases;
    }
}
