using Starsign.Engine.Input;
using Starsign.Engine.Scene;

namespace Starsign.Engine.Headless;

/// <summary>
/// Runs a world without a window: every frame is exactly 1/60 s of real time, as fast as the
/// machine allows, with input from drivers (scripts, the pilot). Tests and --headless use it.
/// </summary>
public sealed class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    private InputFrame held;

    public HeadlessRunner(World world) => World = world;

    public World World { get; }
    public List<IInputDriver> Drivers { get; } = new();

    /// <summary>Input kept from frame to frame (a held pointer stays held), as drivers left it.</summary>
    public ref InputFrame Held => ref held;

    /// <summary>Runs one frame with the drivers' input.</summary>
    public void Step()
    {
        held.BackPressed = false;
        held.AnyActivity = false;
        foreach (var d in Drivers) d.Drive(World, ref held);
        World.Frame(FrameSeconds, held);
    }

    /// <summary>Runs one frame with exactly this input.</summary>
    public void Step(in InputFrame input)
    {
        held = input;
        World.Frame(FrameSeconds, input);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have passed or the game asks to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !World.App.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until the condition holds or the limit passes; true if it held.</summary>
    public bool RunUntil(Func<World, bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition(World)) return true;
            Step();
        }
        return condition(World);
    }
}
