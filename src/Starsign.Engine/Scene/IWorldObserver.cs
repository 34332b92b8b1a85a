namespace Starsign.Engine.Scene;

/// <summary>
/// Watches a world from outside without taking part (the replay recorder): it hears of every
/// scene load before the scene is built, of the input that reached each frame, and of each
/// frame's end. It must not change the world.
/// </summary>
public interface IWorldObserver
{
    /// <summary>
    /// A scene is about to be loaded. The old one is still there, as its last frame left it; the
    /// clock, the random numbers and the stored settings stand as the new scene will find them.
    /// </summary>
    void SceneLoading(World world, string scene);

    /// <summary>The input of this frame as the game takes it (<see cref="World.Input"/>), with the control taps queued for it.</summary>
    void FrameInput(World world, IReadOnlyList<string> taps);

    /// <summary>The frame is over (destroyed objects removed).</summary>
    void FrameEnded(World world);
}
