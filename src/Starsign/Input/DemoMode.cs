using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Run;

namespace Starsign.Input;

/// <summary>
/// The attract mode: a minute without input on the start screen starts a demo: the best
/// recorded run when there is one, else the pilot, flying a sandboxed run on a copy of the progress
/// (no record, counter or unlock of the player's can change) until the player touches anything.
/// </summary>
public sealed class DemoMode
{
    public const double AttractSeconds = 60;

    private readonly World world;
    private readonly Func<int, IInputDriver>? pilotFactory;
    private readonly string? firstScene;
    private IInputDriver? pilot;
    private InputFrame demoFrame;
    private int demoRuns;

    /// <param name="pilotFactory">Makes the demo's pilot from a seed; null, no demo.</param>
    /// <param name="firstScene">The scene of the start screen, loaded for the demo and after it.</param>
    public DemoMode(World world, Func<int, IInputDriver>? pilotFactory, string? firstScene)
    {
        this.world = world;
        this.pilotFactory = pilotFactory;
        this.firstScene = firstScene;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>The pilot flies the demo (the director's run is the demo's).</summary>
    public bool Active => pilot is not null && RunDirector.Of(world).Kind == RunKind.Demo;

    public double IdleSeconds { get; private set; }

    /// <summary>Counts idle time on the start screen; a full minute of it starts the demo.</summary>
    public void Tick(bool activity, double dt)
    {
        // An advert open on the start screen waits for its close: the demo never loads over it.
        if (!Enabled || activity || !GameStatus.OnStartScreen(world) || world.Ads.IsShowing) IdleSeconds = 0;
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
        pilot = pilotFactory!(unchecked(Environment.TickCount + demoRuns++));
        demoFrame = default;
        world.Log.Write("demo: the pilot plays until any input");
        var director = RunDirector.Of(world);
        director.Enter(RunKind.Demo, director.PlayersSettings.Snapshot(), scene: firstScene!);
    }

    public void Stop()
    {
        pilot = null;
        IdleSeconds = 0;
        world.Log.Write("demo over: back to the start screen");
        RunDirector.Of(world).BackToStart(firstScene!);
    }
}
