using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// The banners: a boss's sign and glyph as it enters, a new lap and what it means, a new record.
/// They wait in a short queue and show one at a time, each for <see cref="BannerSeconds"/>, in a
/// place no boss's face covers. Their pictures are made once each.
/// </summary>
internal sealed class Banners(EffectWorld seen, GhostView ghost)
{
    private World world => seen.Shown;

    public const int MaxBanners = 4;

    /// <summary>
    /// Banners sit just under the boss's life bar, clear of the score and lap labels above it,
    /// unless a boss's face is there: then lower down, in the first of <see cref="BannerSlots"/> free of it.
    /// </summary>
    public const float BannerY = 80;

    /// <summary>Where a banner may sit, from the top down, all above the ship's usual place.</summary>
    private static readonly float[] BannerSlots = [BannerY, 150, 220, 290, 350];

    public const float BannerSeconds = 2.4f;

    private readonly record struct Banner(Sprite Text, Sprite? Glyph, Sprite? Under, string Words, Sprite? Beside = null);

    private readonly Banner[] banners = new Banner[MaxBanners];
    private int bannerCount;
    private double bannerStart = -1;
    private float bannerSlot = -1;
    // Room for a pair and one leaving as the next comes in: the list never grows while drawing.
    private readonly List<SceneObject> bossesSeen = new(4);

    /// <summary>The words of the banners waiting or showing, the one showing first.</summary>
    public IEnumerable<string> Words => banners.Take(bannerCount).Select(b => b.Words);

    public void Forget()
    {
        Array.Clear(banners);
        bannerCount = 0;
        bannerStart = -1;
    }

    /// <summary>A boss's sign and glyph; beside a ghost, the last fight's clock under them and the ghost's time for it beside that.</summary>
    public void BossEntered(string sign, Sprite? clock = null, Sprite? ghostTime = null) =>
        Queue(sign.ToUpperInvariant(), SignName(sign), Glyph(sign), clock, ghostTime);

    public void LapBegun(int lap) => Queue("LAP " + lap.ToString(CultureInfo.InvariantCulture), LapText(lap), null, LapName(lap));

    public void RecordPassed() => Queue("NEW RECORD", NewRecord(), null);

    /// <summary>A banner at the end of the queue; none when the queue is full.</summary>
    public void Queue(string words, Sprite text, Sprite? glyph, Sprite? under = null, Sprite? beside = null)
    {
        if (bannerCount == banners.Length) return;
        banners[bannerCount++] = new Banner(text, glyph, under, words, beside);
    }

    public void Draw(IEffectCanvas canvas, double real)
    {
        if (bannerCount == 0) return;
        if (bannerStart < 0) bannerStart = real;
        double t = real - bannerStart;
        if (t > BannerSeconds)
        {
            for (int i = 1; i < bannerCount; i++) banners[i - 1] = banners[i];
            banners[--bannerCount] = default;
            bannerStart = bannerCount > 0 ? real : -1;
            bannerSlot = -1;
            if (bannerCount == 0) return;
            t = 0;
        }
        var banner = banners[0];
        float alpha = (float)Math.Min(1, Math.Min(t / 0.25, (BannerSeconds - t) / 0.4));
        float gap = banner.Glyph is null ? 0 : 6;
        float width = banner.Text.Width + (banner.Glyph?.Width ?? 0) + gap;
        float left = MathF.Round((CanvasW - width) / 2);
        float half = MathF.Max(banner.Text.Height, banner.Glyph?.Height ?? 0) / 2f;
        float below = banner.Under is { } u ? banner.Text.Height / 2f + 4 + u.Height : half;
        // Slides in from a little below as it appears.
        float y = Place(left, width, half, below) + 6 * (1 - (float)Math.Min(1, t / 0.25));
        var tint = new Color(1, 1, 1, alpha);
        canvas.Open("banner", banner.Text.Words ?? "");
        if (banner.Glyph is { } glyph)
        {
            Upright(canvas, glyph, left + glyph.Width / 2f, y, tint);
            left += glyph.Width + gap;
        }
        Upright(canvas, banner.Text, left + banner.Text.Width / 2f, y, tint);
        if (banner.Under is { } under)
        {
            float underY = y + banner.Text.Height / 2f + 4 + under.Height / 2f;
            if (banner.Beside is { } beside) ghost.DrawBeside(canvas, under, beside, underY, tint, t, EffectSettings.Flashes(seen.Own.Preferences));
            else Upright(canvas, under, CanvasW / 2f, underY, tint);
        }
        canvas.Close();
    }

    /// <summary>
    /// The slot the banner sits in: the one it has while no boss's face comes into it, else the
    /// first free of every boss (a pair leaves one free), else the top one.
    /// </summary>
    private float Place(float left, float width, float above, float below)
    {
        world.FindAllWithTag(Tags.Boss, bossesSeen);
        bool Free(float y)
        {
            // The slide from below is kept clear too, and a few pixels around the words.
            float top = y - above - 3, bottom = y + below + 9;
            for (int i = 0; i < bossesSeen.Count; i++)
            {
                var boss = bossesSeen[i];
                if (!boss.ActiveInHierarchy || boss.ChildCount == 0) continue;
                var picture = boss.GetChild(Children.Picture);
                if (!picture.ActiveInHierarchy || picture.Image is not { Enabled: true } img) continue;
                var at = ViewMapping.WorldToCanvas(new Vector2(picture.Position.X, picture.Position.Y));
                var size = SizeOf(picture, img);
                if (at.Y + size.Y / 2 > top && at.Y - size.Y / 2 < bottom && at.X + size.X / 2 > left - 3 && at.X - size.X / 2 < left + width + 3) return false;
            }
            return true;
        }
        try
        {
            if (bannerSlot >= 0 && Free(bannerSlot)) return bannerSlot;
            foreach (var slot in BannerSlots)
                if (Free(slot)) return bannerSlot = slot;
            return bannerSlot = bannerSlot >= 0 ? bannerSlot : BannerY;
        }
        finally
        {
            bossesSeen.Clear();
        }
    }

    // ---- pictures of words, made once each ----------------------------------------------------

    private readonly Dictionary<int, Sprite> lapTexts = new();
    private readonly Dictionary<int, Sprite> lapNames = new();
    private readonly Dictionary<string, Sprite> signNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> glyphs = new(StringComparer.Ordinal);
    private Sprite? newRecord;

    private Sprite LapText(int lap)
    {
        if (!lapTexts.TryGetValue(lap, out var s))
            lapTexts[lap] = s = FeedbackArt.Text("LAP " + lap.ToString(CultureInfo.InvariantCulture), White, 2);
        return s;
    }

    /// <summary>What a lap is, under its number: the signs come back, each time harder.</summary>
    private Sprite? LapName(int lap)
    {
        if (lap < 2) return null;
        if (!lapNames.TryGetValue(lap, out var s))
            lapNames[lap] = s = FeedbackArt.Text(LapWords(lap), Gold);
        return s;
    }

    public static string LapWords(int lap) => lap switch
    {
        2 => "\u00b7 THE SIGNS RETURN \u00b7",
        3 => "\u00b7 THE SIGNS GROW BOLD \u00b7",
        _ => "\u00b7 THE SIGNS NEVER REST \u00b7",
    };

    private Sprite SignName(string sign)
    {
        if (!signNames.TryGetValue(sign, out var s)) signNames[sign] = s = FeedbackArt.Text(sign.ToUpperInvariant(), Gold, 2);
        return s;
    }

    private Sprite? Glyph(string sign)
    {
        if (glyphs.TryGetValue(sign, out var s)) return s;
        try
        {
            return glyphs[sign] = FeedbackArt.Glyph(sign, Gold);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private Sprite NewRecord() => newRecord ??= FeedbackArt.Text("NEW RECORD", Gold, 2);
}
