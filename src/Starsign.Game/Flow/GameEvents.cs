using System.Numerics;
using System.Runtime.CompilerServices;
using Starsign.Engine.Scene;
namespace Starsign.Game.Flow;

/// <summary>What happened in the game, for listeners that only watch (effects, sounds, replays).</summary>
public enum GameEventKind
{
    /// <summary>A run has begun. Value: the ship's index in the hangar.</summary>
    RunStarted,
    /// <summary>The run is lost. Value: the final score.</summary>
    RunLost,
    /// <summary>A meteor broke. Source: the meteor; Position: where; Value: the points it gave.</summary>
    MeteorBroken,
    /// <summary>A boss came in (a pair comes in once). Source: the (first) boss; Name: its sign ("Gemini"); Value: its place in the cycle.</summary>
    BossEntered,
    /// <summary>A shot hit a boss. Source: the boss; Position: where the shot struck.</summary>
    BossHit,
    /// <summary>A boss was beaten (each of a pair). Source: the boss; Name: its sign; Position: the boss; Value: the points it gave.</summary>
    BossDefeated,
    /// <summary>The ship was hit (and lost a life, unless a practice trainer keeps them). Value: the lives left; Position: the ship; Name: the tag of what hit it (a meteor, a boss, a boss's shot), when known.</summary>
    ShipHit,
    /// <summary>The ship took a booster. Name: its catalogue picture ("BoosterJupiter"); Value: its catalogue key; Position: the ship.</summary>
    BoosterTaken,
    /// <summary>The ship took a relic. Name: the relic ("AriesObj1"); Position: the ship.</summary>
    RelicTaken,
    /// <summary>The ship fired a volley. Position: the ship.</summary>
    ShotFired,
    /// <summary>A new lap began. Value: the lap number shown (2 for the second lap).</summary>
    LapBegun,
    /// <summary>The score passed the stored best (once a run, and only when there was a best). Value: the score.</summary>
    RecordPassed,
    /// <summary>A shot struck a meteor. Source: the meteor; Position: where the shot struck.</summary>
    MeteorHit,
    /// <summary>The player asked for the page of controls, which the program shows; nothing in the game changes.</summary>
    ControlsAsked,
}

/// <summary>One thing that happened; only the fields its kind names carry meaning.</summary>
public readonly record struct GameEvent(GameEventKind Kind, Vector2 Position = default, int Value = 0,
    SceneObject? Source = null, string? Name = null);

public delegate void GameEventHandler(in GameEvent e);

/// <summary>
/// The game's events of one world. The game publishes and never reads them back, so a listener
/// (effects, extra sounds, a recorder) can never change what the rules do. A listener that throws
/// is its own fault, not the game's: it is named in the log once and switched off, and the game
/// goes on without it.
/// </summary>
public sealed class GameEvents
{
    private static readonly ConditionalWeakTable<World, GameEvents> PerWorld = new();

    private readonly World world;
    private (GameEventHandler Handler, string Name)[] listeners = [];
    private (GameEventHandler Handler, string Name)[] watchers = [];
    private readonly List<GameEvent> announced = new();
    private long announcedFrame = -1;

    private GameEvents(World world) => this.world = world;

    public static GameEvents Of(World world) => PerWorld.GetValue(world, static w => new GameEvents(w));

    /// <summary>Adds a listener; <paramref name="name"/> is what the log calls it should it fail (else its type and method).</summary>
    public void Listen(GameEventHandler handler, string? name = null) =>
        listeners = [.. listeners, (handler, name ?? NameOf(handler))];

    /// <summary>
    /// Adds a listener that only shows and sounds what happens (banners, bursts, sounds): it hears
    /// nothing of a quiet pass, only, after it, the boss or lap announced on the pass's last frame.
    /// </summary>
    public void Watch(GameEventHandler handler, string? name = null) =>
        watchers = [.. watchers, (handler, name ?? NameOf(handler))];

    /// <summary>True while frames run only to reach a moment (a practice's way to its boss, a replay's seek).</summary>
    public bool Quiet => quietDepth > 0;

    private int quietDepth;

    /// <summary>
    /// Runs frames only to reach a moment: until the returned pass is disposed the watchers hear
    /// nothing. The moment reached is then shown as it stands: what was announced on its frame
    /// (a boss come in, a lap begun) is told to them.
    /// </summary>
    public QuietPass BeginQuiet()
    {
        if (quietDepth++ == 0)
        {
            announced.Clear();
            announcedFrame = -1;
        }
        return new QuietPass(this);
    }

    private void EndQuiet()
    {
        if (quietDepth == 0 || --quietDepth > 0) return;
        // Only the pass's last frame is the moment shown; an announcement before it is past.
        var told = announcedFrame == world.Time.FrameCount ? announced.ToArray() : [];
        announced.Clear();
        foreach (var e in told) Tell(ref watchers, in e);
    }

    /// <summary>The end of a quiet pass; disposing it twice ends it once.</summary>
    public sealed class QuietPass : IDisposable
    {
        private GameEvents? events;

        internal QuietPass(GameEvents events) => this.events = events;

        public void Dispose()
        {
            events?.EndQuiet();
            events = null;
        }
    }

    public void Publish(in GameEvent e)
    {
        Tell(ref listeners, in e);
        if (!Quiet) Tell(ref watchers, in e);
        else if (e.Kind is GameEventKind.BossEntered or GameEventKind.LapBegun)
        {
            long frame = world.Time.FrameCount;
            if (frame != announcedFrame) announced.Clear();
            announcedFrame = frame;
            announced.Add(e);
        }
    }

    private void Tell(ref (GameEventHandler Handler, string Name)[] who, in GameEvent e)
    {
        var now = who;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i].Handler(in e);
            }
            catch (Exception fault)
            {
                SwitchOff(ref who, now[i], e.Kind, fault);
            }
        }
    }

    private void SwitchOff(ref (GameEventHandler Handler, string Name)[] who, (GameEventHandler Handler, string Name) failed, GameEventKind kind, Exception fault)
    {
        int at = Array.IndexOf(who, failed);
        if (at < 0) return;
        who = [.. who[..at], .. who[(at + 1)..]];
        world.Log.Write($"ERROR: the game event listener {failed.Name} failed on {kind} at frame {world.Time.FrameCount} " +
                        $"in scene {world.SceneName ?? "(none)"} and is switched off; the game goes on: {fault}");
    }

    private static string NameOf(GameEventHandler handler)
    {
        var type = handler.Method.DeclaringType;
        // A lambda's method lives on a class the compiler made inside the one that wrote it.
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<')) type = type.DeclaringType;
        var method = handler.Method.Name;
        return method.StartsWith('<') ? $"{type?.Name ?? "?"} (a lambda in {method[1..method.IndexOf('>')]})" : $"{type?.Name ?? "?"}.{method}";
    }
}
