using System.Runtime.CompilerServices;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Run;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Replays;

/// <summary>
/// The ghost: in a run of the player's own, their best recorded run with the same ship flies
/// beside them, frame for frame. The recorded run is played quietly in a world of its own (its
/// own clock, generator, store in memory, adverts played back, no sound, no log), one frame for
/// each frame of the player's run once both have pressed START; the pause holds it. Nothing of it
/// reaches the player's world: the rules there never learn it is there, and a dump of the run is
/// the same with it or without it but for what is drawn. When the ghost's run ends first (lost, or
/// its recording cut off) its ship is gone and the difference is taken against its final score.
/// </summary>
public sealed class Ghost : IWorldObserver
{
    /// <summary>The player's GHOST switch on OPTIONS (on unless set): a preference, never carried into a replay.</summary>
    public const string SwitchKey = "starsign.ghost";

    private readonly World world;
    private readonly Func<int, Replay?> bestOf;
    private readonly Func<World> newWorld;
    private readonly Dictionary<(int Lap, string Sign), int> fights = new();
    private Replay? due;
    private World? ghostWorld;
    private ReplayPlayer? player;
    private bool started, lost, ended;
    private long fightFrom = -1;
    private string? fightSign;
    private int fightLap;

    /// <param name="bestOf">The best checked run of a ship, or null; asked on the game's thread, so it must answer at once.</param>
    /// <param name="newWorld">Makes the ghost's world with the game installed (and the player's pictures lent).</param>
    private Ghost(World world, Func<int, Replay?> bestOf, Func<World> newWorld)
    {
        this.world = world;
        this.bestOf = bestOf;
        this.newWorld = newWorld;
    }

    /// <summary>Watches the player's runs of <paramref name="world"/> and flies a ghost beside each that has one.</summary>
    /// <param name="given">The run given on the command line (--ghost): it flies beside every run, whatever the switch and the ship.</param>
    public static Ghost Attach(World world, Func<int, Replay?>? bestOf = null, Replay? given = null, Func<World>? newWorld = null)
    {
        var ghost = new Ghost(world, bestOf ?? (_ => null), newWorld ?? (() => LentWorld(world))) { Given = given };
        world.AddObserver(ghost);
        GameEvents.Of(world).Listen(ghost.OnPlayersEvent, "the ghost");
        return ghost;
    }

    public static bool SwitchedOn(IStoredSettings preferences) => preferences.GetInt(SwitchKey, 1) != 0;

    public Replay? Given { get; init; }

    /// <summary>A ghost races the run in play: set from its START until the scene is loaded again.</summary>
    public bool Racing { get; private set; }

    /// <summary>The ghost's recorded run (null when none races).</summary>
    public Replay? Run { get; private set; }

    /// <summary>The ghost's score at this moment, or its final one once its run has ended.</summary>
    public int Score { get; private set; }

    /// <summary>The ghost's run has ended (lost, or its recording over) while the player's goes on.</summary>
    public bool Over => lost || ended;

    /// <summary>The player's score less the ghost's, at the same moment of both runs.</summary>
    public int Difference => GameStatus.Score(world) - Score;

    /// <summary>The ghost's world while its ship is to be seen, else null (its run over, or none).</summary>
    public World? World => Racing && !ended ? ghostWorld : null;

    /// <summary>The ghost's ship, while it flies.</summary>
    public SceneObject? Ship => World is { } w && w.FindWithTag(Tags.Player) is { ActiveInHierarchy: true } ship ? ship : null;

    /// <summary>
    /// The frames the ghost took over a fight it won (a pair counts once, to its second), by lap
    /// (from 1) and sign: as it flew it here, or, for a fight still ahead of it, as its whole run
    /// played off the game's thread found (null until then, and for a fight it never won).
    /// </summary>
    public int? FightFrames(int lap, string sign) =>
        fights.TryGetValue((lap, sign), out var n) ? n
        : ahead is { IsCompletedSuccessfully: true } done && done.Result.TryGetValue((lap, sign), out var m) ? m : null;

    private Task<Dictionary<(int Lap, string Sign), int>>? ahead;

    // Each run's fights are found once a launch.
    private static readonly ConditionalWeakTable<Replay, Task<Dictionary<(int Lap, string Sign), int>>> FightsOf = new();

    /// <summary>Every fight the recorded run won, and its frames, played in a world of its own.</summary>
    public static Dictionary<(int Lap, string Sign), int> Fights(Replay replay, World world)
    {
        var found = new Dictionary<(int Lap, string Sign), int>();
        var player = new ReplayPlayer(replay);
        long from = -1;
        string? sign = null;
        int lap = 0;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            if (e.Kind == GameEventKind.BossEntered && e.Name is { } s)
            {
                from = world.Time.FrameCount;
                sign = s;
                lap = GameStatus.Lap(world) + 1;
            }
            else if (e.Kind == GameEventKind.BossDefeated && e.Name == sign && from >= 0) found[(lap, sign!)] = (int)(world.Time.FrameCount - from);
        });
        player.Begin(world);
        while (!player.Done) player.Step(world);
        return found;
    }

    /// <summary>Frames of the ghost's world played beside the player's run (the fast way to its START aside).</summary>
    public long FramesAlongside { get; private set; }

    private void OnPlayersEvent(in GameEvent e)
    {
        if (e.Kind != GameEventKind.RunStarted) return;
        Drop();
        // Only the player's own runs are raced; a replay, a practice or the demo never are.
        if (!RunDirector.Of(world).IsPlayersRun) return;
        due = Given ?? (SwitchedOn(world.Preferences) ? bestOf(e.Value) : null);
    }

    void IWorldObserver.SceneLoading(World w, string scene)
    {
        if (w == world) Drop();
        // The ghost's own run reloads its scene after its loss: its ship is gone.
        else if (w == ghostWorld && started) ended = true;
    }

    void IWorldObserver.FrameInput(World w, IReadOnlyList<string> taps) { }

    void IWorldObserver.FrameEnded(World w)
    {
        if (w != world) return;
        if (due is { } replay)
        {
            due = null;
            Begin(replay);
            return;
        }
        if (!Racing || ended || player is null || ghostWorld is null) return;
        // Frame for frame with the run flying; the pause holds the ghost as it holds the run.
        if (!GameStatus.InRun(world) || GameStatus.Paused(world)) return;
        player.Step(ghostWorld);
        FramesAlongside++;
        if (!lost) Score = GameStatus.Score(ghostWorld);
        if (player.Done) End();
    }

    /// <summary>The ghost's world from the recorded load, played at once to the frame of its START.</summary>
    private void Begin(Replay replay)
    {
        var gw = newWorld();
        gw.AddObserver(this);
        GameEvents.Of(gw).Listen(OnGhostsEvent, "the ghost's run");
        var p = new ReplayPlayer(replay);
        ghostWorld = gw;
        player = p;
        Run = replay;
        p.Begin(gw);
        while (!started && !p.Done) p.Step(gw);
        if (!started)
        {
            // A recording that never left the start screen has no run to race.
            Drop();
            return;
        }
        Racing = true;
        Score = GameStatus.Score(gw);
        // The fights still ahead of the ghost, for the boss banners.
        var lent = newWorld;
        ahead = FightsOf.GetValue(replay, r => Task.Run(() => Fights(r, lent())));
    }

    private void OnGhostsEvent(in GameEvent e)
    {
        var gw = ghostWorld;
        if (gw is null) return;
        switch (e.Kind)
        {
            case GameEventKind.RunStarted:
                started = true;
                break;
            case GameEventKind.RunLost:
                lost = true;
                Score = e.Value;
                break;
            case GameEventKind.BossEntered when e.Name is { } sign:
                fightFrom = gw.Time.FrameCount;
                fightSign = sign;
                fightLap = GameStatus.Lap(gw) + 1;
                break;
            case GameEventKind.BossDefeated when e.Name == fightSign && fightFrom >= 0:
                // Twins share a sign: the fight lasts to the second.
                fights[(fightLap, fightSign!)] = (int)(gw.Time.FrameCount - fightFrom);
                break;
        }
    }

    private void End()
    {
        if (ghostWorld is { } gw && !lost) Score = GameStatus.Score(gw);
        ended = true;
        // Its score and fights stay for the figure; its world goes.
        ghostWorld = null;
        player = null;
    }

    private void Drop()
    {
        due = null;
        ghostWorld = null;
        player = null;
        Run = null;
        Racing = started = lost = ended = false;
        Score = 0;
        FramesAlongside = 0;
        fights.Clear();
        ahead = null;
        fightFrom = -1;
        fightSign = null;
    }

    /// <summary>
    /// A world of the game's own for the ghost: a store in memory, no sound, and the pictures of
    /// the player's world lent (the same pictures, made once, and the window's textures of them).
    /// </summary>
    public static World LentWorld(World players)
    {
        var gw = new World(new MemorySettings());
        gw.Resources.AddFirst(new LentPictures(players.Resources));
        gw.Resources.AddFirst(new SilentSounds());
        Starsign.Game.StarsignGame.Install(gw);
        return gw;
    }

    private sealed class LentPictures(ResourceLibrary from) : IResourceProvider
    {
        public Sprite? LoadSprite(string path) => from.TryLoadSprite(path);

        public SoundClip? LoadSound(string path) => null;
    }
}
