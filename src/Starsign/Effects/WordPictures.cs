using System.Globalization;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Boosters;
using Starsign.Game.Feedback;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>Pictures of words and signs that several effects show, made once each when their event comes.</summary>
internal sealed class WordPictures(EffectWorld seen)
{
    private World world => seen.Shown;

    private readonly Dictionary<int, Sprite> points = new();
    private readonly Dictionary<int, Sprite> boosterTexts = new();
    private readonly Dictionary<string, Sprite?> smallGlyphs = new(StringComparer.Ordinal);

    /// <summary>"+N", a popup's points.</summary>
    public Sprite Points(int value)
    {
        if (!points.TryGetValue(value, out var s))
            points[value] = s = FeedbackArt.Text("+" + value.ToString(CultureInfo.InvariantCulture), Gold);
        return s;
    }

    /// <summary>What a booster does, in the scene's own words; null when the scene has no such booster.</summary>
    public Sprite? BoosterText(int key)
    {
        if (boosterTexts.TryGetValue(key, out var s)) return s;
        if (world.Find(Names.DB)?.Get<BoosterCollection>() is not { objects: { } all } || !all.TryGetValue(key, out var record)) return null;
        return boosterTexts[key] = FeedbackArt.Text(BoosterWords.Describe(record), Pale);
    }

    /// <summary>A sign's small glyph (the life bar, the summary's rows); null for a name that is no sign.</summary>
    public Sprite? SmallGlyph(string sign)
    {
        if (smallGlyphs.TryGetValue(sign, out var s)) return s;
        try
        {
            s = FeedbackArt.Glyph(sign, Gold, 1);
        }
        catch (ArgumentOutOfRangeException)
        {
            s = null;
        }
        return smallGlyphs[sign] = s;
    }
}
