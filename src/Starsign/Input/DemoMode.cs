using Starsign.Engine;
using Starsign.Game.Flow;

namespace Starsign.Input;

/// <summary>
/// The attract mode: a minute without input on the start screen starts a demo: the best
/// recorded run when there is one, else the pilot, playing on a copy of the stored settings in memory (no record, counter or unlock of the
/// player's can change) until the player touches anything.
/// </summary>
public sealed class DemoMode
{
    public const double AttractSeconds = 60;

    private readonly World world;
    private readonly IStoredSettings store;
    private readonly Func<int, IInputDriver>? pilotFactory;
    private readonly string? firstScene;
    private IInputDriver? pilot;
    private InputFrame demoFrame;
    private int demoRuns;

    /// <param name="store">The player's stored settings: what <see cref="World.Settings"/> is outside the demo.</param>
    /// <param name="pilotFactory">Makes the demo's pilot from a seed; null, no demo.</param>
    /// <param name="firstScene">The scene of the start screen, loaded for the demo and after it.</param>
    public DemoMode(World world, IStoredSettings store, Func<int, IInputDriver>? pilotFactory, string? firstScene)
    {
        this.world = world;
        this.store = store;
        this.pilotFactory = pilotFactory;
        this.firstScene = firstScene;
    }

    public bool Enabled { get; set; } = true;

    public bool Active => pilot is not null;

    public double IdleSeconds { get; private set; }

    /// <summary>Counts idle time on the start screen; a full minute of it starts the demo.</summary>
    public void Tick(bool activity, double dt)
    {
        if (!Enabled || activity || !GameStatus.OnStartScreen(world)) IdleSeconds = 0;
        else IdleSeconds += dt;
        if (IdleSeconds >= AttractSeconds && pilotFactory is not null && firstScene is not null) Start();
    }

    /// <summary>The pilot's input for this frame.</summary>
    public void Drive(ref InputFrame frame)
    {
        frame = demoFrame;
        frame.BackPressed = false;
        frame.AnyActivity = false;
        pilot!.Drive(world, ref frame);
        demoFrame = frame;
    }

    /// <summary>Plays the best recorded run as the demo, if there is one; false, and the pilot plays.</summary>
    public Func<bool>? PlayBestRun { get; set; }

    private void Start()
    {
        IdleSeconds = 0;
        if (PlayBestRun?.Invoke() == true) return;
        world.Settings = new MemorySettings(store.Snapshot());
        pilot = pilotFactory!(unchecked(Environment.TickCount + demoRuns++));
        demoFrame = default;
        world.Log.Write("demo: the pilot plays until any input");
        world.LoadSceneNow(firstScene!);
    }

    public void Stop()
    {
        pilot = null;
        IdleSeconds = 0;
        world.Settings = store;
        // A demo stopped in the slow motion of a hit or in a pause must not leave it behind.
        world.Time.TimeScale = 1;
        world.Log.Write("demo over: back to the start screen");
        world.LoadSceneNow(firstScene!);
    }
}
