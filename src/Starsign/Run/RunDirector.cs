using System.Runtime.CompilerServices;
using Starsign.Engine.Ads;
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Practice;
using Starsign.Settings;

namespace Starsign.Run;

/// <summary>Whose run is in play.</summary>
public enum RunKind
{
    /// <summary>The player's own: recorded, carded, saved.</summary>
    Player,

    /// <summary>The attract mode's pilot.</summary>
    Demo,

    /// <summary>A recorded run played back: watched, verified, a seek's quiet pass, the best run as the demo.</summary>
    Replay,

    /// <summary>The player flies, from progress that is not theirs to change (its way in is a recorded run played quietly).</summary>
    Practice,
}

/// <summary>
/// The one say over what runs in a world: the player's run, the demo, a replay watched, a
/// practice. Screens ask it for a change of run; it swaps the stored progress for a copy in
/// memory and the adverts for a stand-in, sets the run's own rules and the time scale, keeps
/// whatever leaves the game (links, a quit) from any run that is not the player's, and tells
/// everyone who asks whose run it is: the recorder, the effects, the cursor, the sound and the
/// window's screens read <see cref="Kind"/> and nothing else. The player's preferences are never
/// swapped (see <see cref="World.Preferences"/>): effects and volumes follow them in every run.
/// </summary>
public sealed class RunDirector : IWorldObserver
{
    private static readonly ConditionalWeakTable<World, RunDirector> PerWorld = new();

    private readonly World world;
    private readonly World.SettingsSeat seat;
    private readonly List<(string Name, Func<bool> Open)> covers = new();
    private IRewardedVideo? playersAds;
    private int loadingHere;
    private int quiet;

    private RunDirector(World world)
    {
        this.world = world;
        seat = world.TakeSettingsSeat();
        Shown = world;
        world.AddObserver(this);
    }

    /// <summary>
    /// The world the window shows and the effects follow: this one, or a world a replay's seek
    /// took from its checkpoints (<see cref="Show"/>). Any change of run shows this one again.
    /// </summary>
    public World Shown { get; private set; }

    /// <summary>Hears each change of the world shown: from, to.</summary>
    public event Action<World, World>? ShownChanged;

    /// <summary>Shows another world, played to a moment of the replay in play here (a seek's).</summary>
    public void Show(World other)
    {
        if (Kind != RunKind.Replay && other != world) throw new InvalidOperationException("only a replay is shown from another world");
        SetShown(other);
    }

    private void SetShown(World shown)
    {
        if (shown == Shown) return;
        var was = Shown;
        Shown = shown;
        ShownChanged?.Invoke(was, shown);
    }

    /// <summary>The world's director, made with its first question.</summary>
    public static RunDirector Of(World world) => PerWorld.GetValue(world, static w => new RunDirector(w));

    /// <summary>Whose run is in play.</summary>
    public RunKind Kind { get; private set; }

    /// <summary>Is the run in play the player's own (recorded as theirs, carded, saved)?</summary>
    public bool IsPlayersRun => Kind == RunKind.Player;

    /// <summary>Whether someone at the controls flies the run in play: the player's own, or a practice once handed over.</summary>
    public bool PlayerFlies => Kind == RunKind.Player || (Kind == RunKind.Practice && Practice is not null);

    /// <summary>Whether the loads of the run in play are recorded: the player's (their replays) and a practice's (kept apart).</summary>
    public bool Recorded => Kind is RunKind.Player or RunKind.Practice;

    /// <summary>
    /// How fast the window runs the game, as a share of real time: below 1 only while the player
    /// flies an assisted practice (its way in runs at once, as ever).
    /// </summary>
    public double GameSpeed => Kind == RunKind.Practice && Practice is not null ? PracticeRules.Speed(world) / 100.0 : 1;

    /// <summary>The practice flying since its hand-over, if any.</summary>
    public PracticeRun? Practice { get; private set; }

    /// <summary>The practice's own run has ended: its scene was loaded again (after its loss, or a quit to the title).</summary>
    public bool PracticeOver { get; private set; }

    /// <summary>The player's stored progress and preferences, untouched while another run plays.</summary>
    public IStoredSettings PlayersSettings => world.Preferences;

    /// <summary>Hears each change of run: from, to.</summary>
    public event Action<RunKind, RunKind>? Changed;

    /// <summary>True while frames run only to reach a moment (a seek): nothing of them is heard.</summary>
    public bool Quiet => quiet > 0;

    /// <summary>Hears the start (true) and the end (false) of a quiet pass.</summary>
    public event Action<bool>? QuietChanged;

    /// <summary>Frames run from here to the pass's end are not heard (nested passes end with the outermost).</summary>
    public IDisposable QuietPass()
    {
        if (quiet++ == 0) QuietChanged?.Invoke(true);
        // The banners and bursts hear nothing of it either: only the moment reached.
        return new Pass(this, GameEvents.Of(world).BeginQuiet());
    }

    private sealed class Pass(RunDirector director, IDisposable events) : IDisposable
    {
        private RunDirector? owner = director;

        public void Dispose()
        {
            if (owner is not { } d) return;
            owner = null;
            events.Dispose();
            if (--d.quiet == 0) d.QuietChanged?.Invoke(false);
        }
    }

    /// <summary>A page of the program's that covers the game while <paramref name="open"/> says so (the cursor shows over it).</summary>
    public void AddCover(string name, Func<bool> open) => covers.Add((name, open));

    /// <summary>The first page that covers the game now, or null.</summary>
    public string? CoveredBy
    {
        get
        {
            foreach (var (name, open) in covers)
                if (open()) return name;
            return null;
        }
    }

    /// <summary>
    /// Starts a run that is not the player's (or replaces the one in play) on a copy of <paramref name="progress"/>.
    /// </summary>
    /// <param name="ads">The adverts of the run; null keeps the player's.</param>
    /// <param name="keepsLivesFrom">The run's own rule: the frame from which the ship keeps its lives (a trained practice), or null.</param>
    /// <param name="scene">The scene to load now; null when the caller loads it (after setting the clock).</param>
    /// <param name="daily">The day of a recorded daily played again (its ship on loan), or null.</param>
    public void Enter(RunKind kind, IEnumerable<KeyValuePair<string, int>> progress, IRewardedVideo? ads = null, long? keepsLivesFrom = null, string? scene = null,
        DateOnly? daily = null)
    {
        if (kind == RunKind.Player) throw new ArgumentException("the player's own run is come back to with BackToStart", nameof(kind));
        EndPractice();
        SetShown(world);
        var was = Kind;
        if (was == RunKind.Player) playersAds = world.Ads;
        Kind = kind;
        seat.Seat(new SandboxSettings(progress, world.Preferences, keepPreferences: kind == RunKind.Practice));
        world.Ads = ads ?? playersAds!;
        PracticeRules.Set(world, keepsLivesFrom);
        // The assist travels with the run's progress as the trainer does; only a practice flown goes slower (GameSpeed).
        PracticeRules.SetSpeed(world, PracticeRules.RecordedSpeed(progress));
        DailyRules.Set(world, daily);
        // A practice's way to its moment is a recorded run too: its taps reach nothing outside.
        world.App.StandInFor = kind switch { RunKind.Demo => "demo", RunKind.Replay => "replay", _ => "practice (on its way in)" };
        // A run left in the slow motion of a hit or in a pause must not hand it on.
        world.Time.TimeScale = 1;
        if (was != kind) Changed?.Invoke(was, kind);
        if (scene is not null) Load(scene);
    }

    /// <summary>The practice's source is played to its moment: from the next frame the player flies it.</summary>
    public void HandOver(PracticeRun run)
    {
        if (Kind != RunKind.Practice) throw new InvalidOperationException("a practice is handed over only in a practice run");
        Practice = run;
        PracticeOver = false;
        world.App.StandInFor = null;
    }

    /// <summary>Back to the player's own progress, adverts and rules, and loads <paramref name="scene"/> afresh. False if the player's run was in play.</summary>
    public bool BackToStart(string scene)
    {
        if (Kind == RunKind.Player) return false;
        EndPractice();
        SetShown(world);
        var was = Kind;
        // The player's again before the load, so the load is theirs (recorded, carded).
        Kind = RunKind.Player;
        seat.Seat(null);
        world.Ads = playersAds!;
        playersAds = null;
        PracticeRules.Set(world, null);
        PracticeRules.SetSpeed(world, 100);
        DailyRules.Set(world, null);
        world.App.StandInFor = null;
        world.Time.TimeScale = 1;
        Changed?.Invoke(was, RunKind.Player);
        Load(scene);
        return true;
    }

    /// <summary>
    /// The daily challenge of <paramref name="day"/>: the player's own run (recorded, counted as any
    /// run), from the day's seed, on the day's ship (lent if locked), started at once. It lasts
    /// until the next load it did not ask for (its loss, a quit to the title).
    /// </summary>
    public void StartDaily(DateOnly day, string scene)
    {
        if (Kind != RunKind.Player) BackToStart(scene);
        DailyRules.Set(world, day);
        world.Random.Restore(new RandomState(DailyRules.Seed(day), 0));
        world.Time.TimeScale = 1;
        dailyStartDue = true;
        framesSinceDaily = 0;
        Load(scene);
    }

    /// <summary>The day of the daily this load begins, as the recorder asks while the load is under way; null for any other load.</summary>
    public DateOnly? DailyAtLoad => loadingHere > 0 && Kind == RunKind.Player ? DailyRules.Day(world) : null;

    private bool dailyStartDue;
    private int framesSinceDaily;

    private void Load(string scene)
    {
        loadingHere++;
        try
        {
            world.LoadSceneNow(scene);
        }
        finally
        {
            loadingHere--;
        }
    }

    // A practice ends with every change of run: its trainer hears nothing of the next one.
    private void EndPractice()
    {
        Practice?.Stop();
        Practice = null;
        PracticeOver = false;
    }

    void IWorldObserver.SceneLoading(World w, string scene)
    {
        // A load the practice's own run asked for (its loss, a quit to the title) ends it.
        if (Practice is not null && loadingHere == 0) PracticeOver = true;
        // The daily is one run: the start screen after it is a plain one.
        if (Kind == RunKind.Player && loadingHere == 0 && DailyRules.Day(w) is not null)
        {
            DailyRules.Set(w, null);
            dailyStartDue = false;
        }
    }

    void IWorldObserver.FrameInput(World w, IReadOnlyList<string> taps) { }

    void IWorldObserver.FrameEnded(World w)
    {
        // The daily starts by itself, once the curtain has lifted, as the pilot's START does: its
        // first frames are the same for everyone.
        if (!dailyStartDue) return;
        if (!GameStatus.OnStartScreen(w) || DailyRules.Day(w) is null)
        {
            dailyStartDue = false;
            return;
        }
        if (++framesSinceDaily >= Game.Pilot.Autopilot.StartDelayFrames && !w.Ads.IsShowing
            && w.Find(Game.Scene.SceneContract.Names.StartButton) is { ActiveInHierarchy: true })
        {
            w.Input.QueueClick(Game.Scene.SceneContract.Names.StartButton);
            dailyStartDue = false;
        }
    }
}
