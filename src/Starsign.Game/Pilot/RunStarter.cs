using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Pilot;

/// <summary>
/// Presses START for a pilot once the curtain has lifted, and again now and then while the run
/// has not begun (an advert over the start screen swallows a tap).
/// </summary>
internal sealed class RunStarter
{
    private SceneObject? sceneManager;
    private int framesThisLoad;

    /// <summary>True while the ship flies; otherwise presses START when it is time and returns false.</summary>
    public bool Flying(World world)
    {
        var manager = world.Find(Names.GameManager);
        if (manager != sceneManager)
        {
            sceneManager = manager;
            framesThisLoad = 0;
        }
        framesThisLoad++;
        if (world.FindWithTag(Tags.Player) is not null) return true;

        bool due = framesThisLoad >= Autopilot.StartDelayFrames && (framesThisLoad - Autopilot.StartDelayFrames) % 90 == 0;
        if (due && GameStatus.OnStartScreen(world) && !world.Ads.IsShowing && world.Find(Names.StartButton) is { ActiveInHierarchy: true })
            world.Input.QueueClick(Names.StartButton);
        return false;
    }
}
