/*
 * Checks when the steering hint is drawn on the start screen and when it is given up for good. The
 * hint is built over a rig's world with a callback telling whether the current run is the
 * player's, and this has to happen before the run starts. The tests then step frames and queue
 * clicks, and look either at the texts the hint draws or at the number stored under its key.
 */
using Starsign.Desktop;
using Starsign.Run;
using Starsign.Engine.Settings;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>How to steer, on the start screen, until the player's first run starts.</summary>
public class FirstRunHintTests
{
    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    /// <summary>
    /// Draws into a recording list instead of a window, so a hidden hint comes back as an empty
    /// list.
    /// </summary>
    private static List<string> Drawn(FirstRunHint hint)
    {
        var list = new ScreenList { Recording = true };
        hint.Draw(new RecordingPageCanvas(list) { View = View }, View);
        return list.Elements.Select(e => e.Text).ToList();
    }

    [Fact]
    public void The_start_screen_says_how_to_steer_until_the_first_run_starts_and_never_again()
    {
        var rig = new DeskRig(seed: 4);
        var sandbox = RunDirector.Of(rig.World);
        var hint = new FirstRunHint(rig.World, () => sandbox.IsPlayersRun);
        rig.Step(5);
        Assert.Contains(FirstRunHint.FirstLine, Drawn(hint));
        Assert.Contains(FirstRunHint.SecondLine, Drawn(hint));
        // A panel over the start screen hides it.
        rig.World.Input.QueueClick("StatsButton");
        rig.Step(30);
        Assert.DoesNotContain(FirstRunHint.FirstLine, Drawn(hint));

        rig.World.Input.QueueClick(Names.StatsBack);
        rig.StartRun();
        // The default of 0 makes a key that was never stored fail here.
        Assert.Equal(1, rig.Store.GetInt(FirstRunHint.SeenKey, 0));
        rig.World.Input.QueueClick(Names.PauseButton);
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitToTitleButton);
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitYesButton);
        // Quitting takes a while to lead back, and an empty drawing proves nothing until the start
        // screen is really there.
        Assert.True(rig.StepUntil(() => Starsign.Game.Flow.GameStatus.OnStartScreen(rig.World), 600));
        rig.Step(5);
        Assert.Empty(Drawn(hint));
    }

    [Fact]
    public void A_run_that_is_not_the_players_leaves_the_hint_for_the_player()
    {
        var store = new MemorySettings();
        var rig = new DeskRig(store, seed: 4);
        var sandbox = RunDirector.Of(rig.World);
        // The hint itself is discarded, since what it writes to the store is the thing checked.
        _ = new FirstRunHint(rig.World, () => sandbox.IsPlayersRun);
        rig.Step(5);
        sandbox.Enter(RunKind.Demo, store.Snapshot(), scene: Starsign.Game.StarsignGame.FirstScene);
        rig.StartRun();
        Assert.Equal(0, store.GetInt(FirstRunHint.SeenKey, 0));
    }
}
