using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Art.Sound;
using Starsign.Game.Boosters;
using Starsign.Game.Bosses;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// What the player sees and hears around the rules: bursts, flashes, shake, popups, banners, the
/// loss and the run summary, the later laps' looks and the feedback sounds. It listens to the game's events and reads the scene, and
/// never writes to either; its numbers come from its own generator. Everything lives in fixed
/// pools, and the pictures of words are made when their event comes, so drawing a frame
/// allocates nothing. Headless it runs the same, only nobody calls <see cref="Draw"/>.
/// </summary>
public sealed partial class EffectLayer
{
    public const int MaxBursts = 96, MaxGlints = 24, MaxPopups = 24, MaxBanners = 4;

    /// <summary>Shakes, in canvas pixels: a hit on the ship, and a boss going down.</summary>
    public const float HitShake = 3f, DefeatShake = 7f;

    /// <summary>With flashes off nothing may flash more often than this (three times a second).</summary>
    public const float CalmFlashGap = 0.34f;

    // The world drawn: the run's own, or the one a replay's seek shows (the director says which).
    private World world;
    private readonly World own;
    private readonly IFeedbackSpeaker? speaker;
    private EffectRandom random;

    private readonly Burst[] bursts = new Burst[MaxBursts];
    private readonly Glint[] glints = new Glint[MaxGlints];
    private readonly Popup[] popups = new Popup[MaxPopups];
    private readonly Banner[] banners = new Banner[MaxBanners];
    private int bannerCount;
    private double bannerStart = -1;

    private double shakeStart, shakeLife;
    private float shakeAmplitude;
    private double flashStart = double.NegativeInfinity, vignetteStart = double.NegativeInfinity;
    private double lastGlint = double.NegativeInfinity, lastTick = double.NegativeInfinity;


    private EffectLayer(World world, IFeedbackSpeaker? speaker, uint seed)
    {
        this.world = own = world;
        this.speaker = speaker;
        random = new EffectRandom(seed);
    }

    /// <summary>Starts watching the world's game events (none of a quiet pass: see <see cref="GameEvents.BeginQuiet"/>).</summary>
    public static EffectLayer Attach(World world, IFeedbackSpeaker? speaker = null, uint seed = 0x51A25160u)
    {
        var layer = new EffectLayer(world, speaker, seed);
        layer.Hear(world);
        Starsign.Run.RunDirector.Of(world).ShownChanged += layer.Follow;
        return layer;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> heard = new();

    // Only the world drawn is heard: another one's news is not of this picture.
    private void Hear(World w)
    {
        if (!heard.TryAdd(w, w)) return;
        GameEvents.Of(w).Watch((in GameEvent e) =>
        {
            if (world == w) OnEvent(in e);
        });
    }

    /// <summary>Draws and hears another world from now on: nothing of the last one's is carried over.</summary>
    private void Follow(World from, World to)
    {
        Hear(to);
        world = to;
        Forget(to.Time.RealTime);
        clockSeen = to.Time.RealTime;
    }

    private readonly GhostView ghost = new();

    /// <summary>The ghost racing the player's runs, drawn beside them (none headless unless asked for).</summary>
    public Replays.Ghost? Ghost
    {
        get => ghost.Ghost;
        set => ghost.Ghost = value;
    }

    /// <summary>Where the canvas is moved this frame, in canvas pixels; set by <see cref="Draw"/>.</summary>
    public Vector2 Shake { get; private set; }

    // The player's own switches, whoever flies the run.
    private bool ShakeOn => EffectSettings.ScreenShake(own.Preferences);
    private bool FlashesOn => EffectSettings.Flashes(own.Preferences);

    // Particles and popups keep real speed through the hit's slow motion but hold still under the
    // pause: their clock is real time less the time spent paused, which the drawing counts.
    private double pausedFor, lastDrawn;
    private float Now => (float)(world.Time.RealTime - pausedFor);
    private double Real => world.Time.RealTime;

    // Ages are taken on the clock of the world being drawn. It goes back when a replay sets the
    // clock its run began with: what was stamped on the later time is another run's, and goes.
    private double clockSeen = double.NegativeInfinity;

    private void SeeClock()
    {
        double real = Real;
        if (real < clockSeen) Forget(real);
        clockSeen = real;
    }

    private void Forget(double real)
    {
        Array.Clear(bursts);
        Array.Clear(glints);
        Array.Clear(popups);
        Array.Clear(banners);
        bannerCount = 0;
        bannerStart = -1;
        shakeLife = 0;
        flashStart = vignetteStart = lastGlint = lastTick = double.NegativeInfinity;
        summary = null;
        Array.Clear(leaving);
        lostAt = double.NegativeInfinity;
        pausedFor = 0;
        lastDrawn = real;
    }

    // ---- events -------------------------------------------------------------------------------

    private void OnEvent(in GameEvent e)
    {
        SeeClock();
        var at = ViewMapping.WorldToCanvas(e.Position);
        switch (e.Kind)
        {
            case GameEventKind.MeteorHit:
                Sparks(at, 5, 110, 0.2f);
                break;
            case GameEventKind.MeteorBroken:
                MeteorBroken(e, at);
                break;
            case GameEventKind.BossHit:
                BossHit(e, at);
                break;
            case GameEventKind.BossDefeated:
                BossDefeated(e, at);
                break;
            case GameEventKind.BossEntered:
                FightBegun(e.Name);
                Play(ref stingSound, SoundPaths.BossSting);
                if (e.Name is { } sign)
                {
                    // Beside a ghost: the last fight's clock under the name, and the ghost's time for it.
                    var (clock, ghostTime) = ghost.FightTimes(lastFightSign, lastFightLap, lastFightLength);
                    QueueBanner(sign.ToUpperInvariant(), SignName(sign), Glyph(sign), clock, ghostTime);
                }
                WarpIn();
                break;
            case GameEventKind.ShipHit:
                hitsTaken++;
                ShipHit(e, at);
                break;
            case GameEventKind.BoosterTaken:
                AddPopup(BoosterText(e.Value), at + new Vector2(0, -26), 1.8f);
                Sparkle(at, 12, Gold, White);
                Play(ref boosterSound, SoundPaths.BoosterArpeggio, e.Position.X);
                break;
            case GameEventKind.RelicTaken:
                RelicFound(e);
                Sparkle(at, 18, Cyan, Gold);
                Play(ref relicSound, SoundPaths.RelicChime, e.Position.X);
                break;
            case GameEventKind.LapBegun:
                QueueBanner("LAP " + e.Value.ToString(CultureInfo.InvariantCulture), LapText(e.Value), null, LapName(e.Value));
                break;
            case GameEventKind.RecordPassed:
                recordBeaten = true;
                QueueBanner("NEW RECORD", NewRecord(), null);
                Play(ref recordSound, SoundPaths.RecordFanfare);
                break;
            case GameEventKind.RunStarted:
                RunStarted();
                break;
            case GameEventKind.RunLost:
                RunLost(e.Value);
                break;
        }
    }

    private void MeteorBroken(in GameEvent e, Vector2 at)
    {
        var (dark, mid, light) = White3;
        if (e.Source is { } meteor && meteor.ChildCount > 0 && meteor.GetChild(Children.Picture) is { Image: { Sprite: { } look } } picture)
        {
            (dark, mid, light) = PaletteOf(look);
            var size = SizeOf(picture, picture.Image!);
            AddGlint(look, null, at, size, picture.Rotation, 0.1f);
        }
        AddBurst(at, 20, 95, 0.95f, 40, 3, dark, mid, light, fire: false);
        Sparks(at, 14, 170, 0.4f);
        AddPopup(Points(e.Value), at + new Vector2(0, -8), 0.9f);
        Play(ref crunchSound, SoundPaths.MeteorCrunch, e.Position.X);
    }

    private void BossHit(in GameEvent e, Vector2 at)
    {
        if (e.Source is { } boss && boss.ChildCount > 0)
        {
            AddGlint(null, boss.GetChild(Children.Picture), at, default, 0, 0.07f);
        }
        Sparks(at, 6, 120, 0.22f);
        // A volley lands several shots a frame: one tick is enough.
        if (Real - lastTick >= 0.09)
        {
            lastTick = Real;
            Play(ref tickSound, SoundPaths.BossHitTick, e.Position.X);
        }
    }

    private void BossDefeated(in GameEvent e, Vector2 at)
    {
        FightWon(e.Name);
        if (e.Source is { } beaten) WatchLeaving(beaten, at);

        var (dark, mid, light) = White3;
        float radius = 26;
        if (e.Source is { } boss && boss.ChildCount > 0 && boss.GetChild(Children.Picture) is { Image: { Sprite: { } look } } picture)
        {
            (dark, mid, light) = PaletteOf(look);
            radius = MathF.Max(12, SizeOf(picture, picture.Image!).X * 0.4f);
        }
        bool bright = FlashesOn;
        const int chain = 9;
        for (int i = 0; i < chain; i++)
        {
            var offset = new Vector2(random.Range(-radius, radius), random.Range(-radius, radius) * 0.8f);
            float delay = i * 0.17f + random.Range(0, 0.06f);
            int slot = AddBurst(at + offset, 30, 130, 0.6f, -30, 9, bright ? White : Gold, Gold, Ember, fire: true, delay);
            if (slot >= 0)
            {
                bursts[slot].Follow = e.Source;
                bursts[slot].Offset = offset;
            }
            if (i % 3 == 2) AddBurst(at + offset, 10, 45, 1.1f, 30, 2, dark, mid, light, fire: false, delay);
        }
        if (bright) flashStart = Real;
        StartShake(DefeatShake, 0.8);
        AddPopup(Points(e.Value), at + new Vector2(0, -radius - 8), 1.6f);
        Play(ref explosionSound, SoundPaths.BossExplosion, e.Position.X);
    }

    private void ShipHit(in GameEvent e, Vector2 at)
    {
        StartShake(HitShake, 0.35);
        if (FlashesOn) vignetteStart = Real;
        var (dark, mid, light) = White3;
        if (e.Source is { } ship && ship.ChildCount > 0 && ship.GetChild(Children.Picture).Image?.Sprite is { } look) (dark, mid, light) = PaletteOf(look);
        AddBurst(at, 18, 100, 0.8f, 30, 3, dark, mid, light, fire: false);
        AddBurst(at, 14, 160, 0.4f, 0, 2, White, Alarm, Alarm, fire: false);
        if (e.Value == 1) Play(ref lowLifeSound, SoundPaths.LowLife);
    }

    private void StartShake(float amplitude, double life)
    {
        if (!ShakeOn) return;
        // A stronger shake takes over; a weaker one never cuts a strong one short.
        double left = shakeLife <= 0 ? 0 : Math.Max(0, 1 - (Real - shakeStart) / shakeLife) * shakeAmplitude;
        if (amplitude < left) return;
        shakeStart = Real;
        shakeLife = life;
        shakeAmplitude = amplitude;
    }

    // ---- pools --------------------------------------------------------------------------------

    private struct Burst
    {
        public float Start, Life, Speed, Gravity, Size;
        public Vector2 At, Offset;
        public SceneObject? Follow;
        public int Count;
        public uint Seed;
        public Color A, B, C;
        public bool Fire;
    }

    private struct Glint
    {
        public Sprite? Sprite;
        public SceneObject? Follow;
        public Vector2 At, Size;
        public float Rotation, Start, Life;
    }

    private struct Popup
    {
        public Sprite? Sprite;
        public Vector2 At;
        public float Start, Life;
    }

    private readonly record struct Banner(Sprite Text, Sprite? Glyph, Sprite? Under, string Words, Sprite? Beside = null);

    /// <summary>The words of the banners waiting or showing, the one showing first.</summary>
    internal IEnumerable<string> BannerWords => banners.Take(bannerCount).Select(b => b.Words);

    private void Sparks(Vector2 at, int count, float speed, float life) =>
        AddBurst(at, count, speed, life, 0, 2, White, Spark, Gold, fire: false);

    private void Sparkle(Vector2 at, int count, Color a, Color b) =>
        AddBurst(at, count, 70, 0.7f, -20, 2, a, b, White, fire: false);

    /// <summary>A burst of particles; its slot, or −1 when the pool is full of younger ones.</summary>
    private int AddBurst(Vector2 at, int count, float speed, float life, float gravity, float size,
        Color a, Color b, Color c, bool fire, float delay = 0)
    {
        float now = Now;
        int slot = -1;
        float oldestEnd = float.MaxValue;
        for (int i = 0; i < bursts.Length; i++)
        {
            float end = bursts[i].Start + bursts[i].Life;
            if (bursts[i].Life <= 0 || end < now)
            {
                slot = i;
                break;
            }
            if (end < oldestEnd)
            {
                oldestEnd = end;
                slot = i;
            }
        }
        if (slot < 0) return -1;
        bursts[slot] = new Burst
        {
            Start = now + delay, Life = life, Speed = speed, Gravity = gravity, Size = size, At = at,
            Count = count, Seed = random.Next(), A = a, B = b, C = c, Fire = fire,
        };
        return slot;
    }

    private void AddGlint(Sprite? sprite, SceneObject? follow, Vector2 at, Vector2 size, float rotation, float life)
    {
        // With flashes off nothing blinks faster than three times a second.
        if (!FlashesOn && Real - lastGlint < CalmFlashGap) return;
        lastGlint = Real;
        int slot = 0;
        for (int i = 1; i < glints.Length; i++)
            if (glints[i].Start + glints[i].Life < glints[slot].Start + glints[slot].Life) slot = i;
        glints[slot] = new Glint { Sprite = sprite, Follow = follow, At = at, Size = size, Rotation = rotation, Start = Now, Life = life };
    }

    private void AddPopup(Sprite? sprite, Vector2 at, float life)
    {
        if (sprite is null) return;
        int slot = 0;
        for (int i = 1; i < popups.Length; i++)
            if (popups[i].Start + popups[i].Life < popups[slot].Start + popups[slot].Life) slot = i;
        popups[slot] = new Popup { Sprite = sprite, At = at, Start = Now, Life = life };
    }

    private void QueueBanner(string words, Sprite text, Sprite? glyph, Sprite? under = null, Sprite? beside = null)
    {
        if (bannerCount == banners.Length) return;
        banners[bannerCount++] = new Banner(text, glyph, under, words, beside);
    }

    // ---- sounds -------------------------------------------------------------------------------

    private SoundClip? crunchSound, boosterSound, relicSound, tickSound, explosionSound, lowLifeSound, recordSound, stingSound;

    /// <summary>A feedback sound, heard from where it happened across the field (the middle when nowhere).</summary>
    private void Play(ref SoundClip? clip, string path, float fieldX = 0)
    {
        // The mixer puts the player's effects volume on these as on every effect.
        // Nothing of a quiet pass (a replay played again quickly up to a frame) is heard.
        if (speaker is null || Starsign.Run.RunDirector.Of(world).Quiet || !GameStatus.SoundsOn(world)) return;
        // A sound that is not there yet is simply not heard.
        clip ??= world.Resources.TryLoadSound(path);
        if (clip is not null) speaker.Play(clip, 1f, fieldX);
    }

    // ---- pictures of words, made once each ----------------------------------------------------

    private readonly Dictionary<int, Sprite> points = new();
    private readonly Dictionary<int, Sprite> boosterTexts = new();
    private readonly Dictionary<int, Sprite> lapTexts = new();
    private readonly Dictionary<string, Sprite> signNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> glyphs = new(StringComparer.Ordinal);
    private Sprite? newRecord;

    private Sprite Points(int value)
    {
        if (!points.TryGetValue(value, out var s))
            points[value] = s = FeedbackArt.Text("+" + value.ToString(CultureInfo.InvariantCulture), Gold);
        return s;
    }

    private Sprite? BoosterText(int key)
    {
        if (boosterTexts.TryGetValue(key, out var s)) return s;
        if (world.Find(Names.DB)?.Get<BoosterCollection>() is not { objects: { } all } || !all.TryGetValue(key, out var record)) return null;
        return boosterTexts[key] = FeedbackArt.Text(BoosterWords.Describe(record), Pale);
    }

    private Sprite LapText(int lap)
    {
        if (!lapTexts.TryGetValue(lap, out var s))
            lapTexts[lap] = s = FeedbackArt.Text("LAP " + lap.ToString(CultureInfo.InvariantCulture), White, 2);
        return s;
    }

    private readonly Dictionary<int, Sprite> lapNames = new();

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


    // ---- colours ------------------------------------------------------------------------------

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Gold = Color.FromBytes(255, 214, 110);
    private static readonly Color Spark = Color.FromBytes(255, 244, 200);
    private static readonly Color Ember = Color.FromBytes(240, 110, 60);
    private static readonly Color Alarm = Color.FromBytes(255, 80, 80);
    private static readonly Color Cyan = Color.FromBytes(120, 230, 255);
    private static readonly Color Pale = Color.FromBytes(237, 232, 255);
    private static readonly (Color, Color, Color) White3 = (Pale, White, Spark);

    private readonly Dictionary<Sprite, (Color, Color, Color)> palettes = new(ReferenceEqualityComparer.Instance);

    /// <summary>A dark, a middle and a light colour of a picture, for the debris that flies from it.</summary>
    private (Color, Color, Color) PaletteOf(Sprite sprite)
    {
        if (palettes.TryGetValue(sprite, out var p)) return p;
        var px = sprite.Pixels;
        // Sum the opaque pixels into three bands by brightness.
        var sum = new float[12];
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200) continue;
            int lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
            int band = lum < 85 ? 0 : lum < 170 ? 1 : 2;
            sum[band * 4] += px[i];
            sum[band * 4 + 1] += px[i + 1];
            sum[band * 4 + 2] += px[i + 2];
            sum[band * 4 + 3]++;
        }
        Color Band(int b, Color fallback) => sum[b * 4 + 3] == 0 ? fallback
            : new Color(sum[b * 4] / sum[b * 4 + 3] / 255f, sum[b * 4 + 1] / sum[b * 4 + 3] / 255f, sum[b * 4 + 2] / sum[b * 4 + 3] / 255f, 1);
        var mid = Band(1, Pale);
        p = (Band(0, mid), mid, Band(2, mid));
        palettes[sprite] = p;
        return p;
    }

    /// <summary>The size an image is drawn at, in canvas pixels, as the renderer draws it.</summary>
    private static Vector2 SizeOf(SceneObject o, Image img)
    {
        var scale = o.WorldScale;
        var size = img.BaseSize;
        return new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * ViewMapping.PixelsPerUnit;
    }
}
