using Starsign.Engine.Scene;
using Starsign.Input;

namespace Starsign.Desktop;

/// <summary>
/// Several takers of the window (the replays, practice) as one: the first that holds it has it
/// for the frame; every one of them draws its part.
/// </summary>
public sealed class WindowModes(params IWindowMode[] modes) : IWindowMode
{
    private IWindowMode? holding;

    public bool Holds(World world)
    {
        holding = null;
        // Each is asked every frame: asking is also where each keeps up with the game.
        foreach (var m in modes)
            if (m.Holds(world) && holding is null) holding = m;
        return holding is not null;
    }

    public void Read(IDeviceInput devices, ViewMapping view, double realSeconds) => holding?.Read(devices, view, realSeconds);

    /// <summary>Runs the frames of the one holding the window, if it still does: one that handed the game on while reading (a replay taken over, a record watched) runs none.</summary>
    public int Step(World world, int due) => holding is { } h && h.Holds(world) ? h.Step(world, due) : 0;

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        foreach (var m in modes) m.Draw(canvas, view);
    }
}
