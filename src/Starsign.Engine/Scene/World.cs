using Starsign.Engine.Ads;
using Starsign.Engine.Audio;
using Starsign.Engine.Graphics;
using Starsign.Engine.Input;
using Starsign.Engine.Physics;
using Starsign.Engine.Platform;
using Starsign.Engine.Resources;
using Starsign.Engine.Settings;
using Starsign.Engine.Time;

namespace Starsign.Engine.Scene;

/// <summary>
/// The running game: the scene's objects, the clock, the behaviours' hooks and routines, trigger
/// contacts, controls, and the platform services. One loop, one thread; <see cref="Frame"/> runs
/// one frame in the fixed order of the engine. The jobs with state of their own are classes the
/// world holds: the behaviours' lifecycle (Lifecycle), the routine scheduler (RoutineScheduler),
/// the contact system (ContactSystem) and the controls (Controls), with who is running game code
/// in RunningCode. The world's own files: the object store (World.Objects), what leaves at the
/// end of a frame (World.Leaving), scene loads and the frame loop (World.Frame), failures
/// (World.Failures), drawing (World.Drawing), and the doors to the seams (World.Hooks,
/// World.Contacts, World.Pointer).
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> roots = new();
    private readonly List<AudioSource> audioSources = new();
    private readonly RunningCode running = new();
    private readonly Lifecycle lifecycle;
    private readonly RoutineScheduler routines;
    private readonly ContactSystem contacts;
    private readonly Controls controls;

    private IAudioOutput? audioOutput;

    public World(IStoredSettings? settings = null, int? seed = null)
    {
        Preferences = settings ?? new MemorySettings();
        Random = new GameRandom(seed);
        Log = new GameLog();
        App = new ApplicationServices(Log);
        lifecycle = new Lifecycle(running);
        routines = new RoutineScheduler(Time, running);
        contacts = new ContactSystem(lifecycle, running);
        controls = new Controls(this, running);
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }

    /// <summary>The store the run in play reads and writes: the player's, or a sandboxed run's copy (see <see cref="SettingsSeat"/>).</summary>
    public IStoredSettings Settings => seated ?? Preferences;

    private IStoredSettings? seated;
    private bool seatTaken;

    /// <summary>
    /// The one say over which store the runs play on, taken once by the program's director of runs:
    /// nothing else swaps a world's settings.
    /// </summary>
    public SettingsSeat TakeSettingsSeat()
    {
        if (seatTaken) throw new InvalidOperationException("the world's settings seat is taken already: only the director of runs swaps the settings");
        seatTaken = true;
        return new SettingsSeat(this);
    }

    /// <summary>Seats a run's store in the world (null: the player's again).</summary>
    public sealed class SettingsSeat
    {
        private readonly World world;

        internal SettingsSeat(World world) => this.world = world;

        public void Seat(IStoredSettings? run) => world.seated = run;
    }

    /// <summary>
    /// The program's own preferences (the "starsign." keys: volumes, switches, keys, window): the
    /// store the world was made with, never swapped, so a sandboxed run still sounds and looks as
    /// the player set it.
    /// </summary>
    public IStoredSettings Preferences { get; }
    public GameLog Log { get; }
    public InputState Input { get; } = new();
    public ResourceLibrary Resources { get; set; } = new();
    public ApplicationServices App { get; }
    public SceneRegistry Scenes { get; } = new();

    private readonly List<IWorldObserver> observers = new();

    /// <summary>Who watches scene loads, input and frames from outside (the replay recorder, the director of runs), in the order they came.</summary>
    public IReadOnlyList<IWorldObserver> Observers => observers;

    /// <summary>Adds a watcher beside the others; one added twice is heard once.</summary>
    public void AddObserver(IWorldObserver observer)
    {
        if (!observers.Contains(observer)) observers.Add(observer);
    }

    public bool RemoveObserver(IWorldObserver observer) => observers.Remove(observer);

    /// <summary>The shared rewarded-video object: it lasts as long as the application.</summary>
    public IRewardedVideo Ads { get; set; } = new SimulatedRewardedVideo();

    public IAudioOutput? AudioOutput
    {
        get => audioOutput;
        set
        {
            audioOutput = value;
            foreach (var a in audioSources) a.Output = value;
        }
    }

    public string? SceneName { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<AudioSource> AudioSources => audioSources;
    public IReadOnlyList<Button> Buttons => controls.Buttons;
    public int LiveObjectCount { get; private set; }
    public int RunningRoutineCount => routines.Count;
    public int ShapeCount => contacts.Shapes.Count;

    /// <summary>Every trigger shape in the scene, in the order they were made.</summary>
    public IReadOnlyList<TriggerShape> Shapes => contacts.Shapes;

    /// <summary>Whether objects kept across loads are in the scene (a load is then not the world's first).</summary>
    public bool HasSurvivors
    {
        get
        {
            foreach (var r in roots)
                if (r.SurvivesLoads && !r.IsDestroyed) return true;
            return false;
        }
    }

    internal ObjectIndex Index { get; } = new();
}
