/*
 * Builds the AppStream XML as one string: fixed facts about the game first, then the caller's
 * screenshots and release notes, each in the order given. The metainfo command in Program parses
 * the changelog, reads each picture's size from its PNG header, hands both lists to Write and
 * saves the result. Release text goes through Plain, which strips Markdown marks before the
 * XmlWriter escapes it. No state is kept between calls, but InfoPlist also takes AppId as the
 * macOS bundle identifier.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Starsign.ReleaseTool;

/// <summary>A screenshot the archive ships: its address once published and what it shows.</summary>
public sealed record Screenshot(string Url, string Caption, int Width, int Height);

/// <summary>
/// The AppStream description of the game that software centres show: what it is, pictures the
/// program took of itself, its content rating and the notes of every release.
/// </summary>
public static class MetaInfo
{
    /// <summary>
    /// Used in three places that change together: the component id, the name of the .desktop file
    /// in the launchable element, and CFBundleIdentifier in InfoPlist.
    /// </summary>
    public const string AppId = "example.starsign.Starsign";
    /// <summary>A placeholder until the game has a home: README says so.</summary>
    public const string Homepage = "https://starsign.example/";

    /// <summary>The licence of the game's own code, as an SPDX expression.</summary>
    public const string ProjectLicense = "MIT";

    /// <summary>
    /// Both lists may be empty but not null. WriteEndElement closes the innermost open element, so
    /// each start needs its end in the right place; a missing one would nest the following sections
    /// inside the element left open.
    /// </summary>
    public static string Write(IReadOnlyList<ReleaseNotes> releases, IReadOnlyList<Screenshot> screenshots)
    {
        ArgumentNullException.ThrowIfNull(releases);
        ArgumentNullException.ThrowIfNull(screenshots);
        var text = new StringBuilder();
        // A writer over a StringBuilder would declare utf-16, the encoding of .NET strings. The
        // declaration is therefore left out here and put in front by hand at the end, as UTF-8.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false), OmitXmlDeclaration = true };
        // The block must end before text is read, since disposing the writer flushes what it still
        // buffers.
        using (var x = XmlWriter.Create(text, settings))
        {
            x.WriteStartElement("component");
            x.WriteAttributeString("type", "desktop-application");
            x.WriteElementString("id", AppId);
            // The description may be copied freely; the game is under the MIT licence (LICENSE).
            x.WriteElementString("metadata_license", "CC0-1.0");
            x.WriteElementString("project_license", ProjectLicense);
            x.WriteElementString("name", "Starsign");
            x.WriteElementString("summary", "Shoot meteors and face the twelve zodiac bosses");
            x.WriteElementString("developer_name", "The Starsign developers");

            x.WriteStartElement("description");
            Paragraph(x, "A single-player vertical space shooter. Your ship follows the pointer and fires by itself; meteors fall, "
                         + "and some carry planet boosters. Every 400 points a zodiac boss enters, the twelve signs in order, "
                         + "and each lap around the zodiac makes them stronger.");
            x.WriteStartElement("ul");
            foreach (var item in new[]
                     {
                         "Nineteen ships in a hangar, unlocked by feats",
                         "Relics dropped by beaten bosses change your ship for the run",
                         "Mouse, keyboard and gamepad, with keys you can change",
                         "Every run is recorded and can be watched again",
                         "All pictures, music and sounds are made by the game itself",
                     })
                x.WriteElementString("li", item);
            x.WriteEndElement();
            x.WriteEndElement();

            x.WriteStartElement("launchable");
            x.WriteAttributeString("type", "desktop-id");
            x.WriteString(AppId + ".desktop");
            x.WriteEndElement();
            x.WriteStartElement("url");
            x.WriteAttributeString("type", "homepage");
            x.WriteString(Homepage);
            x.WriteEndElement();
            x.WriteStartElement("provides");
            x.WriteElementString("binary", "starsign");
            x.WriteEndElement();
            x.WriteStartElement("categories");
            x.WriteElementString("category", "Game");
            x.WriteElementString("category", "ArcadeGame");
            x.WriteEndElement();
            x.WriteStartElement("supports");
            foreach (var control in new[] { "pointing", "keyboard", "gamepad" })
            {
                x.WriteStartElement("control");
                x.WriteString(control);
                x.WriteEndElement();
            }
            x.WriteEndElement();

            // Shooting rocks and star-sign monsters; no people, no blood, no chat, no purchases.
            x.WriteStartElement("content_rating");
            x.WriteAttributeString("type", "oars-1.1");
            x.WriteStartElement("content_attribute");
            x.WriteAttributeString("id", "violence-fantasy");
            x.WriteString("mild");
            x.WriteEndElement();
            x.WriteEndElement();

            x.WriteStartElement("screenshots");
            for (int i = 0; i < screenshots.Count; i++)
            {
                var s = screenshots[i];
                x.WriteStartElement("screenshot");
                // The first screenshot is the default one, so the order of the PNG URL CAPTION
                // triples on the command line decides it. The attribute has to come before the
                // caption, because XmlWriter refuses attributes once an element has content.
                if (i == 0) x.WriteAttributeString("type", "default");
                x.WriteElementString("caption", s.Caption);
                x.WriteStartElement("image");
                x.WriteAttributeString("type", "source");
                x.WriteAttributeString("width", s.Width.ToString(CultureInfo.InvariantCulture));
                x.WriteAttributeString("height", s.Height.ToString(CultureInfo.InvariantCulture));
                x.WriteString(s.Url);
                x.WriteEndElement();
                x.WriteEndElement();
            }
            x.WriteEndElement();

            x.WriteStartElement("releases");
            foreach (var r in releases)
            {
                x.WriteStartElement("release");
                x.WriteAttributeString("version", r.Version);
                // The invariant culture keeps the Gregorian calendar; under the machine's own
                // culture the year could come from another calendar.
                x.WriteAttributeString("date", r.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                // A release without blocks keeps its version and date but gets no description
                // element, rather than an empty one.
                if (r.Blocks.Count > 0)
                {
                    x.WriteStartElement("description");
                    // Blocks keep their order from the notes. A block that is neither a paragraph
                    // nor a list matches no case and writes nothing.
                    foreach (var block in r.Blocks)
                        switch (block)
                        {
                            case ReleaseNotes.Paragraph p:
                                Paragraph(x, p.Text);
                                break;
                            case ReleaseNotes.List l:
                                x.WriteStartElement("ul");
                                // List items don't pass through Paragraph, so Plain is called on
                                // each of them here.
                                foreach (var item in l.Items) x.WriteElementString("li", Plain(item));
                                x.WriteEndElement();
                                break;
                        }
                    x.WriteEndElement();
                }
                x.WriteEndElement();
            }
            x.WriteEndElement();
            x.WriteEndElement();
        }
        // XmlWriter breaks lines the platform's way, \r\n on Windows; turning them into \n gives
        // the same text on every system.
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + text.ToString().Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Plain turns "**New:** press `F1`" into "New: press F1"; the writer then escapes characters
    /// such as &amp; and &lt;, so callers pass unescaped text.
    /// </summary>
    private static void Paragraph(XmlWriter x, string text) => x.WriteElementString("p", Plain(text));

    /// <summary>Release notes are written in Markdown; software centres show plain text.</summary>
    internal static string Plain(string markdown) =>
        markdown.Replace("`", "", StringComparison.Ordinal).Replace("**", "", StringComparison.Ordinal);
}
