using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Input;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>The game's scene driven through the desktop input layer, frame by frame, as the window does.</summary>
internal sealed class DeskRig
{
    public const double Frame = 1.0 / 60;

    public readonly World World;
    public readonly IStoredSettings Store;
    public readonly FakeDevices Dev = new();
    public readonly DesktopInput Input;
    public ViewMapping View { get; init; } = ViewMapping.For(540, 960);
    public InputFrame Held;
    public DesktopCommands Last;

    /// <summary>Another screen holds the window (the replays), as the window says each frame.</summary>
    public bool WindowTaken;

    /// <summary>A screen of the window's (a page): while it holds, it reads the devices and runs the frames, as in the window.</summary>
    public IWindowMode? Mode;

    public DeskRig(IStoredSettings? store = null, Func<int, IInputDriver>? pilot = null, int seed = 1)
    {
        Store = store ?? new MemorySettings();
        World = GameWorld.Load(Store, seed);
        Input = new DesktopInput(World, Store, pilot, StarsignGame.FirstScene);
    }

    /// <param name="driver">A script or pilot that plays on top of the devices, as in the window.</param>
    public void Step(int frames = 1, IInputDriver? driver = null)
    {
        for (int i = 0; i < frames; i++)
        {
            var mode = Mode is { } m && m.Holds(World) ? m : null;
            if (Mode is not null) WindowTaken = mode is not null;
            Last = Input.Frame(Dev, View, Frame, ref Held, WindowTaken);
            mode?.Read(Dev, View, Frame);
            if (mode is not null) mode.Step(World, 1);
            else
            {
                driver?.Drive(World, ref Held);
                World.Frame(Frame, Held);
            }
            Dev.EndFrame();
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject? Ship => World.FindWithTag(Tags.Player);

    public Vector2 ShipAt => new(Ship!.Position.X, Ship.Position.Y);

    public bool InRun => World.Find(Names.PauseButton) is not null && Ship is not null;

    /// <summary>Taps start and waits until the ship is under the player's control.</summary>
    public void StartRun()
    {
        Step(5);
        World.Input.QueueClick(Names.StartButton);
        Assert.True(StepUntil(() => InRun && Ship!.Get<Starsign.Game.Player.Controller>()!.starts, 400), "the run did not start");
        Step(10);
    }

    public bool Paused
    {
        get
        {
            var pause = World.Find(Names.PauseButton)!;
            return pause.Image!.Sprite == pause.Get<Starsign.Game.Ui.pauseButtonScript>()!.Play;
        }
    }
}
