using Starsign.Engine.Scene;
using Starsign.Input;

namespace Starsign.Desktop;

/// <summary>
/// Something that takes the window over for a while (the replays' list and player): while it
/// holds the window, the player's input does not reach the game; it reads the devices itself,
/// may run the game's frames its own way, and draws over the game.
/// </summary>
public interface IWindowMode
{
    /// <summary>Whether it holds the window now; asked before every drawn frame.</summary>
    bool Holds(World world);

    /// <summary>Reads this drawn frame's devices (after the window's own keys).</summary>
    void Read(IDeviceInput devices, ViewMapping view, double realSeconds);

    /// <summary>Runs the game frames of this drawn frame; <paramref name="due"/> is what real time gives. Returns how many ran.</summary>
    int Step(World world, int due);

    /// <summary>Draws over the game, in window pixels.</summary>
    void Draw(IPageCanvas canvas, ViewMapping view);
}
