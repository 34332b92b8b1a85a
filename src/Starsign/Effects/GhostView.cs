using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using Starsign.Replays;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// How the ghost is seen: its ship a faint outline over the field, and beside the score (under
/// it, left of the lap) the player's lead over it at this moment ("+1200", "−300"). Its figures
/// are drawn from a dozen small pictures made once, so no frame makes a picture.
/// </summary>
internal sealed class GhostView
{
    /// <summary>The ghost's ink: a pale blue, like nothing else on the field.</summary>
    private static readonly Color Outline = Color.FromBytes(150, 220, 255);
    private static readonly Color Ahead = Color.FromBytes(140, 240, 160), Behind = Color.FromBytes(255, 130, 130), Level = Color.FromBytes(237, 232, 255);

    /// <summary>Between the figure and the lap label, in canvas pixels.</summary>
    public const float Gap = 5;

    /// <summary>The pixel font's letters are five pixels wide with one between.</summary>
    private const float GlyphAdvance = 6;

    private const string Characters = "0123456789+\u2212";
    private Sprite[]? characters;
    private readonly char[] text = new char[16];
    private int difference = int.MinValue, length;
    private string words = "";
    private string? lapText;
    private float lapWidth;

    public Ghost? Ghost { get; set; }

    /// <summary>The figure's letters, made the first time a ghost races.</summary>
    private static Sprite[] MakeCharacters()
    {
        var made = new Sprite[Characters.Length];
        for (int i = 0; i < Characters.Length; i++)
        {
            var s = FeedbackArt.Text(Characters[i].ToString(), new Color(1, 1, 1, 1));
            // Parts of one figure: the figure carries the words.
            made[i] = new Sprite(s.Name, s.Width, s.Height, s.Pixels);
        }
        return made;
    }

    /// <summary>The ghost's ship, over the play, while it flies.</summary>
    public void DrawShip(IEffectCanvas canvas)
    {
        if (Ghost?.Ship is not { } ship || ship.ChildCount == 0) return;
        var picture = ship.GetChild(Children.Picture);
        if (!picture.ActiveInHierarchy || picture.Image is not { Enabled: true, Sprite: { } look } img || img.Color.A <= 0.05f) return;
        var at = ViewMapping.WorldToCanvas(new Vector2(picture.Position.X, picture.Position.Y));
        var scale = picture.WorldScale;
        var size = new Vector2(img.BaseSize.X * MathF.Abs(scale.X), img.BaseSize.Y * MathF.Abs(scale.Y)) * ViewMapping.PixelsPerUnit;
        float fade = img.Color.A;
        canvas.Open("ghost");
        canvas.Flash(look, at.X, at.Y, size.X, size.Y, picture.Rotation, Outline with { A = 0.1f * fade });
        canvas.Rim(look, at.X, at.Y, size.X, size.Y, picture.Rotation, Outline with { A = 0.6f * fade });
        canvas.Close();
    }

    /// <summary>The lead over the ghost, left of the lap label, while the player's run flies beside one.</summary>
    public void DrawFigure(IEffectCanvas canvas, World world)
    {
        if (Ghost is not { Racing: true } ghost || !GameStatus.InRun(world)) return;
        if (world.Find("LapText") is not { ActiveInHierarchy: true, Text: { Enabled: true } lap } label) return;
        characters ??= MakeCharacters();
        int d = ghost.Difference;
        if (d != difference) Spell(d);
        if (!ReferenceEquals(lap.Text, lapText))
        {
            lapText = lap.Text;
            float size = MathF.Max(1, lap.FontSize);
            lapWidth = DefaultFont.Width(lap.Text, size, size / 10);
        }
        var at = ViewMapping.WorldToCanvas(new Vector2(label.Position.X, label.Position.Y));
        float advance = GlyphAdvance;
        float right = MathF.Round(at.X - lapWidth - Gap);
        float left = right - (length * advance - 1);
        var ink = d > 0 ? Ahead : d < 0 ? Behind : Level;
        // Once the ghost's run is over the figure stands against its final score, a little dimmer.
        if (ghost.Over) ink = ink with { A = 0.7f };
        canvas.Open("ghost figure", words);
        for (int i = 0; i < length; i++)
        {
            var s = characters[Characters.IndexOf(text[i])];
            // Each letter's rim is a pixel outside its cell.
            canvas.Picture(s, left + i * advance - 1 + s.Width / 2f, MathF.Round(at.Y) + 0.5f, s.Width, s.Height, 0, ink);
        }
        canvas.Close();
    }

    /// <summary>
    /// Under a boss's banner while a ghost races: the clock of the player's last fight won, and
    /// beside it the ghost's time for that same fight (lap and sign) when it won it. Made when the
    /// boss comes in; nothing when no ghost races or no fight was won yet.
    /// </summary>
    public (Sprite? Clock, Sprite? GhostTime) FightTimes(string? sign, int lap, float seconds)
    {
        if (Ghost is not { Racing: true } ghost || sign is null) return (null, null);
        var clock = FeedbackArt.Text("LAST FIGHT " + Clock(seconds), Level);
        var frames = ghost.FightFrames(lap, sign);
        return (clock, frames is { } n ? FeedbackArt.Text("GHOST " + Clock(n * (float)HeadlessRunner.FrameSeconds), Outline) : null);
    }

    /// <summary>"0:41": minutes and seconds, as the summary writes a fight's length.</summary>
    public static string Clock(float seconds)
    {
        int all = (int)MathF.Round(seconds);
        return (all / 60).ToString(CultureInfo.InvariantCulture) + ":" + (all % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds the ghost's time is lit and then dimmed: two and a half flashes a second, under the calm limit of three.</summary>
    public const float BlinkSeconds = 0.2f;

    /// <summary>The last fight's clock and the ghost's time in one row, centred; the ghost's flashes (steady with flashes off).</summary>
    public void DrawBeside(IEffectCanvas canvas, Sprite clock, Sprite ghostTime, float y, Color tint, double age, bool flashes)
    {
        const float gap = 8;
        float left = MathF.Round((ViewMapping.CanvasWidth - clock.Width - gap - ghostTime.Width) / 2);
        Upright(canvas, clock, left + clock.Width / 2f, y, tint);
        bool lit = !flashes || (int)(age / BlinkSeconds) % 2 == 0;
        canvas.Open("ghost time", ghostTime.Words ?? "");
        Upright(canvas, ghostTime, left + clock.Width + gap + ghostTime.Width / 2f, y, tint with { A = tint.A * (lit ? 1 : 0.3f) });
        canvas.Close();
    }

    private static void Upright(IEffectCanvas canvas, Sprite s, float centreX, float centreY, Color tint)
    {
        float left = MathF.Round(centreX - s.Width / 2f), top = MathF.Round(centreY - s.Height / 2f);
        canvas.Picture(s, left + s.Width / 2f, top + s.Height / 2f, s.Width, s.Height, 0, tint);
    }

    private void Spell(int d)
    {
        difference = d;
        words = Figure(d);
        length = words.Length;
        words.CopyTo(text);
    }

    /// <summary>"+1200" ahead, "−300" behind (the minus sign), "0" level: the game's plain numbers.</summary>
    public static string Figure(int difference) =>
        difference > 0 ? "+" + difference.ToString(CultureInfo.InvariantCulture)
        : difference < 0 ? "\u2212" + (-(long)difference).ToString(CultureInfo.InvariantCulture)
        : "0";
}
