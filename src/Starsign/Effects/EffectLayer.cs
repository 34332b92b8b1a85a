using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Input;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// What the player sees and hears around the rules: bursts, flashes, shake, popups, banners, the
/// loss and the run summary, the later laps' looks and the feedback sounds. It listens to the
/// game's events and reads the scene, and never writes to either; its numbers come from its own
/// generator. It hands each event to the parts whose job it is and draws them in their order;
/// each part owns its state. Everything lives in fixed pools, and the pictures of words are made
/// when their event comes, so drawing a frame allocates nothing. Headless it runs the same, only
/// nobody calls <see cref="Draw"/>.
/// </summary>
public sealed class EffectLayer
{
    /// <summary>With flashes off nothing may flash more often than this (three times a second).</summary>
    public const float CalmFlashGap = Particles.CalmFlashGap;

    private readonly EffectWorld seen;
    private readonly EffectClock clock;
    private readonly FeedbackSounds sounds;
    private readonly WordPictures words;
    private readonly Particles particles;
    private readonly Jolts jolts;
    private readonly Banners banners;
    private readonly BossWarp warp;
    private readonly BossLooks bossLooks;
    private readonly ShipMarks shipMarks;
    private readonly Blasts blasts;
    private readonly RunStats run;
    private readonly RunOverWords runOver;
    private readonly RunSummary summary;

    private EffectLayer(World world, IFeedbackSpeaker? speaker, uint seed)
    {
        seen = new EffectWorld(world);
        clock = new EffectClock(seen);
        particles = new Particles(seen, clock, seed);
        jolts = new Jolts(seen, clock);
        sounds = new FeedbackSounds(seen, speaker);
        words = new WordPictures(seen);
        banners = new Banners(seen, ghost);
        warp = new BossWarp(seen, particles);
        run = new RunStats(seen, clock);
        bossLooks = new BossLooks(seen, words, run);
        shipMarks = new ShipMarks(seen);
        blasts = new Blasts(particles, jolts, sounds, new Palettes(), words);
        runOver = new RunOverWords(seen, clock);
        summary = new RunSummary(seen, run, words);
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
            if (seen.Shown == w) OnEvent(in e);
        });
    }

    /// <summary>Draws and hears another world from now on: nothing of the last one's is carried over.</summary>
    private void Follow(World from, World to)
    {
        Hear(to);
        seen.Shown = to;
        ForgetAll();
        clock.Restart();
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

    /// <summary>Plays the run just lost in the replay screen; false when there is none. Null: no WATCH REPLAY.</summary>
    public Func<bool>? WatchLastRun
    {
        get => summary.WatchLastRun;
        set => summary.WatchLastRun = value;
    }

    /// <summary>Whether the summary of the last run is up (on the start screen).</summary>
    public bool SummaryShown => summary.Shown;

    /// <summary>Where the summary's buttons are on the canvas, while it is up; WATCH REPLAY is null when there is none.</summary>
    internal (Vector2? Watch, Vector2 Continue)? SummaryButtons => summary.Buttons;

    /// <summary>The summary's buttons for the keys, while it is up and uncovered.</summary>
    public void OfferButtons(List<WindowControl> into) => summary.OfferButtons(into);

    /// <summary>The words of the banners waiting or showing, the one showing first.</summary>
    internal IEnumerable<string> BannerWords => banners.Words;

    // Ages are taken on the clock of the world being drawn: when it goes back, what was stamped
    // on the later time is another run's, and goes.
    private void SeeClock()
    {
        if (clock.WentBack()) ForgetAll();
    }

    private void ForgetAll()
    {
        particles.Forget();
        banners.Forget();
        jolts.Forget();
        sounds.Forget();
        summary.Forget();
        warp.Forget();
        runOver.Forget();
    }

    private void OnEvent(in GameEvent e)
    {
        SeeClock();
        var at = ViewMapping.WorldToCanvas(e.Position);
        switch (e.Kind)
        {
            case GameEventKind.MeteorHit:
                blasts.MeteorHit(at);
                break;
            case GameEventKind.MeteorBroken:
                blasts.MeteorBroken(e, at);
                break;
            case GameEventKind.BossHit:
                blasts.BossHit(e, at);
                break;
            case GameEventKind.BossDefeated:
                run.FightWon(e.Name);
                if (e.Source is { } beaten) warp.WatchLeaving(beaten, at);
                blasts.BossDefeated(e, at);
                break;
            case GameEventKind.BossEntered:
                run.FightBegun(e.Name);
                // Made now, so drawing it on the life bar costs nothing.
                if (e.Name is { } fought) words.SmallGlyph(fought);
                sounds.Sting();
                if (e.Name is { } sign)
                {
                    // Beside a ghost: the last fight's clock under the name, and the ghost's time for it.
                    var (lastSign, lastLap, lastLength) = run.LastFight;
                    var (fightClock, ghostTime) = ghost.FightTimes(lastSign, lastLap, lastLength);
                    banners.BossEntered(sign, fightClock, ghostTime);
                }
                warp.WarpIn();
                break;
            case GameEventKind.ShipHit:
                run.ShipHit();
                blasts.ShipHit(e, at);
                break;
            case GameEventKind.BoosterTaken:
                blasts.BoosterTaken(e, at);
                break;
            case GameEventKind.RelicTaken:
                run.RelicFound(e);
                blasts.RelicTaken(e, at);
                break;
            case GameEventKind.LapBegun:
                banners.LapBegun(e.Value);
                break;
            case GameEventKind.RecordPassed:
                run.RecordPassed();
                banners.RecordPassed();
                sounds.Record();
                break;
            case GameEventKind.RunStarted:
                run.RunStarted();
                summary.Forget();
                runOver.Forget();
                break;
            case GameEventKind.RunLost:
                run.Lost();
                runOver.Lost();
                if (seen.Shown.FindWithTag(Tags.Player) is { } ship) blasts.BlowApart(ship);
                summary.Lost(e.Value);
                break;
        }
    }

    /// <summary>Draws this frame's effects over the game and works out its shake. Allocates nothing.</summary>
    public void Draw(IEffectCanvas canvas)
    {
        DrawOverPlay(canvas);
        DrawOverInterface(canvas);
    }

    /// <summary>
    /// What happens on the field (bursts, flares, popups, the looks of a later lap), drawn over the
    /// play and under the interface, so the score and the life bar read through a boss's debris.
    /// </summary>
    public void DrawOverPlay(IEffectCanvas canvas)
    {
        SeeClock();
        clock.Drawn(GameStatus.Paused(seen.Shown));
        float now = clock.Now;
        warp.SeeLeaving();
        ghost.DrawShip(canvas);
        bossLooks.Draw(canvas);
        particles.DrawBursts(canvas, now);
        particles.DrawGlints(canvas, now);
        shipMarks.Draw(canvas);
        particles.DrawPopups(canvas, now);
    }

    /// <summary>
    /// What speaks to the player (banners, flashes, the loss, the run summary), drawn over the
    /// interface and under the overlay: the pause menu and the curtain cover it. Works out the shake.
    /// </summary>
    public void DrawOverInterface(IEffectCanvas canvas)
    {
        double real = clock.Real;
        ghost.DrawFigure(canvas, seen.Shown);
        banners.Draw(canvas, real);
        jolts.DrawFlashes(canvas, real);
        runOver.Draw(canvas, real);
        summary.Draw(canvas);
        Shake = jolts.ShakeAt(real);
    }
}
