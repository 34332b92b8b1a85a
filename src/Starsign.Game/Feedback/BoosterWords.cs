using System.Globalization;
using System.Text;
using Starsign.Game.Boosters;

namespace Starsign.Game.Feedback;

/// <summary>
/// What a booster does, in the few words a player can read as it is taken ("+2 LIVES  BIGGER
/// SHIP"), read from its catalogue record so the words always follow the rule.
/// </summary>
public static class BoosterWords
{
    /// <summary>Longest line of a popup, in letters; longer texts go on to a second line.</summary>
    public const int LineLength = 28;

    /// <summary>One phrase per modification, lives first, the others in the record's order.</summary>
    public static IReadOnlyList<string> Phrases(BoosterCollection.Object record)
    {
        var lives = new List<string>();
        var rest = new List<string>();
        foreach (var m in record.mods)
        {
            var phrase = Phrase(m.target, m.type, m.modification);
            if (phrase is null) continue;
            (m.type == "VIDA" ? lives : rest).Add(phrase);
        }
        return [.. lives, .. rest];
    }

    /// <summary>The phrases two spaces apart, wrapped into lines of at most <see cref="LineLength"/> letters.</summary>
    public static string Describe(BoosterCollection.Object record)
    {
        var text = new StringBuilder();
        int lineStart = 0;
        foreach (var phrase in Phrases(record))
        {
            if (text.Length > lineStart && text.Length - lineStart + 2 + phrase.Length > LineLength)
            {
                text.Append('\n');
                lineStart = text.Length;
            }
            else if (text.Length > lineStart) text.Append("  ");
            text.Append(phrase);
        }
        return text.ToString();
    }

    /// <summary>The words for one change; null for a pair the pickup does nothing with.</summary>
    public static string? Phrase(string target, string type, float c)
    {
        bool up = c > 0;
        return (target, type) switch
        {
            ("NAVE", "VIDA") => Lives((int)c),
            ("NAVE", "TAMANO") => up ? "BIGGER SHIP" : "SMALLER SHIP",
            ("NAVE", "VELOCIDAD") => up ? "QUICKER SHIP" : "SLUGGISH SHIP",
            ("DISPARO", "TAMANO") => up ? "BIGGER SHOTS" : "SMALLER SHOTS",
            ("DISPARO", "VELOCIDAD") => up ? "FASTER SHOTS" : "SLOWER SHOTS",
            // The cadence is the pause between volleys: more of it fires slower.
            ("DISPARO", "CADENCIA") => up ? "FIRE SLOWER" : "FIRE FASTER",
            ("DISPARO", "DISTANCIA") => up ? "LONGER RANGE" : "SHORTER RANGE",
            ("DISPARO", "DANO") => up ? "STRONGER SHOTS" : "WEAKER SHOTS",
            ("ENEMIGOS", "TAMANO") => up ? "BIGGER METEORS" : "SMALLER METEORS",
            // The drift is taken off the position, so more of it carries meteors left.
            ("ENEMIGOS", "VELOCIDAD") => up ? "METEORS DRIFT LEFT" : "METEORS DRIFT RIGHT",
            ("ENEMIGOS", "CADENCIA") => up ? "FEWER METEORS" : "MORE METEORS",
            _ => null,
        };
    }

    private static string? Lives(int n) => n switch
    {
        0 => null,
        1 => "+1 LIFE",
        -1 => "-1 LIFE",
        > 0 => "+" + n.ToString(CultureInfo.InvariantCulture) + " LIVES",
        _ => n.ToString(CultureInfo.InvariantCulture) + " LIVES",
    };
}
