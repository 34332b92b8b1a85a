/*
 * Tests handing a watched replay over to the player as a practice run, and playing practice
 * replays from the list. A private rig builds one world, with the replay screen and the practice
 * screen joined by the PlayFromHere callback and run together through WindowModes. Tests tap keys
 * on the scripted devices and then call Frame, which lets the mode in charge read the input before
 * it steps the world. World, screens and devices are shared within a rig, while every test makes
 * its own and disposes it to drop the temporary folder.
 */
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Practice;

/// <summary>PLAY FROM HERE: a watched replay of the player's handed over at the frame shown, driven by scripted devices (no window needed).</summary>
public class PlayFromHereTests
{
    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    private sealed class Rig : IDisposable
    {
        public readonly TempFolder Tmp = new();
        public readonly World World;
        public readonly ReplayScreen Replays;
        public readonly PracticeScreen Practice;
        public readonly WindowModes Modes;
        public readonly FakeDevices Dev = new();
        /// <summary>
        /// Sum of what Modes.Step returned, so a drawn frame in which the mode steps nothing leaves
        /// it unchanged.
        /// </summary>
        public int FramesRun;

        public Rig()
        {
            World = GameWorld.Create(new MemorySettings());
            World.LoadSceneNow(StarsignGame.FirstScene);
            Replays = new ReplayScreen(World, Tmp.Path, StarsignGame.FirstScene);
            Practice = new PracticeScreen(World, StarsignGame.FirstScene);
            Modes = new WindowModes(Replays, Practice);
            // The replay screen knows nothing of practice: this callback alone turns the replay
            // and frame it hands out into a trainer run on the practice screen.
            Replays.PlayFromHere = (replay, frame) => Practice.Fly(new PracticeRun(new PracticeStart(replay, frame, PracticeStart.FromYourRun), trainer: true));
        }

        /// <summary>One drawn frame as the window runs it while a mode holds it.</summary>
        public void Frame()
        {
            if (Modes.Holds(World))
            {
                Modes.Read(Dev, View, 1.0 / 60);
                FramesRun += Modes.Step(World, 1);
            }
            // Ends the devices' frame even when no mode holds the world, so each call to Frame
            // closes its own input.
            Dev.EndFrame();
        }

        public void Dispose() => Tmp.Dispose();
    }

    [Fact]
    public void Enter_while_watching_hands_the_ship_over_at_the_frame_shown_and_no_frame_of_the_replay_runs_on()
    {
        using var rig = new Rig();
        var source = RecordingTests.SessionReplays[0];
        rig.Replays.Watch(source);
        // 150 frames past the start of the run, well clear of the start-screen part that the
        // last-but-one test refuses.
        int at = source.RunStartFrame + 150;
        while (rig.FramesRun < at) rig.Frame();
        Assert.True(rig.Replays.CanPlayFromHere);
        var shown = StateChecksum.Of(rig.World, false);

        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        // The count still equals the target after the Enter frame: the hand-over took the key and
        // stepped no replay frame.
        Assert.Equal(at, rig.FramesRun);
        Assert.False(rig.Replays.Watching);
        var practice = Assert.IsType<PracticeRun>(rig.Practice.Flying);
        Assert.Equal(at, practice.Start.TakeOver);
        Assert.Equal(RunKind.Practice, RunDirector.Of(rig.World).Kind);
        // The run stands where the replay showed it.
        Assert.Equal(shown, StateChecksum.Of(rig.World, false));
        Assert.False(rig.Modes.Holds(rig.World), "the player flies: nothing holds the window");
    }

    [Fact]
    public void The_demo_and_the_start_screen_part_of_a_replay_cannot_be_taken_over()
    {
        using var rig = new Rig();
        var source = RecordingTests.SessionReplays[0];
        // No frame has run yet, so the replay stands before RunStartFrame and Enter must leave it
        // watching.
        rig.Replays.Watch(source);
        Assert.False(rig.Replays.CanPlayFromHere, "before START there is no run to take");
        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        Assert.True(rig.Replays.Watching);
        Assert.Null(rig.Practice.Flying);
    }

    [Fact]
    public async Task Practice_replays_have_their_own_section_of_the_list_and_play_from_it()
    {
        using var rig = new Rig();
        var folder = Path.Combine(rig.Tmp.Path, PracticeLaunch.FolderName);
        Directory.CreateDirectory(folder);
        // A changed copy, so the session replay shared with other tests keeps its own version
        // text.
        var practice = RecordingTests.SessionReplays[0] with { ProgramVersion = Starsign.Cli.CommandLine.VersionText };
        ReplayFile.Write(practice, Path.Combine(folder, ReplayLibrary.NameFor(practice)));
        rig.World.Log.Keep();
        rig.Replays.FolderChanged();

        rig.Replays.OpenList();
        // Waits for the folder check to finish before drawing a frame; otherwise the log line and
        // the list entry would depend on timing.
        await rig.Replays.FolderChecked();
        rig.Frame();
        Assert.Contains(rig.World.Log.Lines, l => l.StartsWith("replays: 0 best, 0 recent, 1 practice", StringComparison.Ordinal));
        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        Assert.True(rig.Replays.Watching);
        Assert.Equal(practice.Frames, rig.Replays.Playing!.Frames);
    }
}
