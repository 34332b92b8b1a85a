/*
 * Drives the replay screen on a headless game world and checks its list, playback, seeks, speeds,
 * boss marks and drawn text. A Rig holds a temporary folder of replays, a world, the screen over
 * both and scripted devices. A test sets a key, pad button or mouse on the devices and calls
 * Frame, which lets the screen read them and then steps the world. The folder and the boss marks
 * are found by tasks, so a test of the list or the marks awaits the task and runs one more frame
 * before it looks at the result.
 */
using Starsign.Desktop;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>The replays' list and player in the window, driven by scripted devices (no window needed).</summary>
public class ReplayScreenTests
{
    /// <summary>
    /// The same mapping goes to Read, to Draw and into the sums for mouse positions, so a press
    /// lands where the screen believes its buttons are.
    /// </summary>
    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    private sealed class Rig : IDisposable
    {
        public readonly TempFolder Tmp = new();
        /// <summary>
        /// The player's own store. Tests compare it by reference with World.Settings to see whether
        /// a replay is playing on something else, so it must stay the object the world was made
        /// with.
        /// </summary>
        public readonly MemorySettings Mine = new();
        public readonly World World;
        public readonly ReplayScreen Screen;
        public readonly FakeDevices Dev = new();

        /// <summary>
        /// The two flags are independent: the folder is made in either case, withReplays adds the
        /// session's runs and one bad file, and hostile adds entries that cannot be read as plain
        /// files.
        /// </summary>
        public Rig(bool withReplays = true, bool hostile = false)
        {
            Mine.SetInt("MaxScore", 7);
            World = GameWorld.Create(Mine);
            World.LoadSceneNow(StarsignGame.FirstScene);
            var folder = Path.Combine(Tmp.Path, "replays");
            Directory.CreateDirectory(folder);
            if (withReplays)
            {
                var session = RecordingTests.SessionReplays;
                // The time moved on by i minutes goes into the name alone, which keeps runs
                // recorded close together apart in the folder. The replay written keeps its own
                // RecordedUtc.
                for (int i = 0; i < session.Count; i++)
                    ReplayFile.Write(session[i] with { ProgramVersion = Starsign.Cli.CommandLine.VersionText },
                        Path.Combine(folder, ReplayLibrary.NameFor(session[i] with { RecordedUtc = session[i].RecordedUtc.AddMinutes(i) })));
                File.WriteAllText(Path.Combine(folder, "2020-01-01_00-00-00_ship1_999999.ssreplay"), "not one");
            }
            if (hostile)
            {
                // A read of /dev/zero never comes to an end, opening a pipe waits for a writer,
                // and a folder cannot be read as a file. Their names look like those of replays
                // with very high scores, so the name alone does not rule them out.
                File.CreateSymbolicLink(Path.Combine(folder, "2030-01-01_00-00-00_ship1_999999.ssreplay"), "/dev/zero");
                ReplayFileTests.MakeFifo(Path.Combine(folder, "2030-01-01_00-00-01_ship1_999998.ssreplay"));
                Directory.CreateDirectory(Path.Combine(folder, "2030-01-01_00-00-02_ship1_999997.ssreplay"));
            }
            Screen = new ReplayScreen(World, folder, StarsignGame.FirstScene);
        }

        /// <summary>One drawn frame, as the window runs it while the screen holds it.</summary>
        public int Frame(int due = 1)
        {
            // Stays 0 when the screen does not hold the window; unlike the real window, this rig
            // then leaves the world unstepped.
            int ran = 0;
            if (Screen.Holds(World))
            {
                Screen.Read(Dev, View, 1.0 / 60);
                // Holds is asked again because Read may just have acted on a key that leaves the
                // replay, and the screen must not step a world it has let go.
                ran = Screen.Holds(World) ? Screen.Step(World, due) : 0;
            }
            // Ends the devices' frame even when the screen read nothing, so that a tap does not
            // carry over into a later frame.
            Dev.EndFrame();
            return ran;
        }

        public void Dispose() => Tmp.Dispose();
    }

    [Fact]
    public async Task The_list_shows_a_bad_file_as_a_message_and_plays_a_good_one_on_a_copy_of_its_settings()
    {
        using var rig = new Rig();
        Assert.False(rig.Screen.Holds(rig.World));
        var run = new HeadlessRunner(rig.World);
        // The first step gets the start screen running before the click is queued; the second step
        // takes the click.
        run.Step(default);
        rig.World.Input.QueueClick(Names.ReplaysButton);
        run.Step(default);
        rig.Frame();
        Assert.True(rig.Screen.ListOpen);
        await rig.Screen.FolderChecked();
        rig.Frame();
        Assert.False(rig.Screen.ListReading);

        // The bad file claims the highest score in its name: it comes after every good run, last.
        for (int i = 0; i < 4; i++)
        {
            // Two good runs are each listed as best and as recent, which makes rows 0 to 3. Four
            // steps down from row 0 reach row 4, the bad file.
            rig.Dev.Tap(Key.Down);
            rig.Frame();
        }
        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        Assert.True(rig.Screen.ListOpen);
        Assert.Equal("cannot play it: not a replay", rig.Screen.Message);

        // Taken before the replay starts and compared after Escape, so anything the watched run
        // writes to the player's store fails the test.
        var before = rig.Mine.Snapshot();
        rig.Dev.Tap(Key.Up);
        rig.Frame();
        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        Assert.True(rig.Screen.Watching);
        Assert.NotSame(rig.Mine, rig.World.Settings);

        // Speeds by the number keys and the pad's shoulders; Space holds it.
        Assert.Equal(1, rig.Frame());
        rig.Dev.Tap(Key.Four);
        // Frame returns how many game frames one drawn frame played: 8 at the speed of key 4, half
        // of that after the left shoulder, and 0 while paused.
        Assert.Equal(8, rig.Frame());
        rig.Dev.TapPad(PadButton.LeftShoulder);
        Assert.Equal(4, rig.Frame());
        rig.Dev.Tap(Key.Space);
        Assert.Equal(0, rig.Frame());
        Assert.True(rig.Screen.PausedByViewer);

        rig.Dev.Tap(Key.Escape);
        rig.Frame();
        Assert.False(rig.Screen.Watching);
        Assert.Same(rig.Mine, rig.World.Settings);
        Assert.True(GameStatus.OnStartScreen(rig.World));
        Assert.Equal(before, rig.Mine.Snapshot());
    }

    [Fact]
    public void A_replay_watched_to_its_end_comes_back_to_the_start_screen_with_the_same_score()
    {
        using var rig = new Rig();
        var replay = RecordingTests.SessionReplays[0];
        rig.Screen.Watch(replay);
        int lastScore = 0;
        // With 4 frames due each time the replay ends well inside this bound, which is there to
        // stop the loop if it never ends.
        for (int i = 0; i < replay.Frames && rig.Screen.Watching; i++)
        {
            // Read before the frames are run, because the batch that ends the replay also brings
            // the start screen back, and the run's score is to be had only before that.
            lastScore = GameStatus.Score(rig.World);
            rig.Frame(4);
        }
        Assert.False(rig.Screen.Watching);
        Assert.Equal(replay.Score, lastScore);
        Assert.Same(rig.Mine, rig.World.Settings);
    }

    [Fact]
    public async Task The_demo_plays_the_best_run_until_any_touch_and_the_pilot_when_there_is_none()
    {
        using var rig = new Rig();
        await rig.Screen.FolderChecked();
        Assert.True(rig.Screen.WatchBestAsDemo());
        Assert.True(rig.Screen.Demo);
        var best = RecordingTests.SessionReplays.MaxBy(r => r.Score)!;
        Assert.Equal(best.Score, rig.Screen.Playing!.Score);
        // Half a second with no input must leave the demo playing; otherwise the mouse check below
        // would prove nothing.
        for (int i = 0; i < 30; i++) rig.Frame();
        Assert.True(rig.Screen.Watching);
        // A move of 5 pixels with no button pressed is touch enough to end the demo.
        rig.Dev.Mouse += new System.Numerics.Vector2(5, 0);
        rig.Dev.MouseActive = true;
        rig.Frame();
        Assert.False(rig.Screen.Watching);
        Assert.Same(rig.Mine, rig.World.Settings);

        using var empty = new Rig(withReplays: false);
        await empty.Screen.FolderChecked();
        // False tells the caller that the folder has no run to show, so it can turn to the pilot;
        // the pilot itself is not started here.
        Assert.False(empty.Screen.WatchBestAsDemo());
    }

    [Fact]
    public async Task A_pipe_a_device_link_and_a_folder_among_the_replays_freeze_neither_the_demo_nor_the_list()
    {
        using var rig = new Rig(hostile: true);
        // The time limit turns a read that hangs on the pipe or the device into a failed test
        // instead of a test run that never finishes.
        await rig.Screen.FolderChecked().WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(rig.Screen.WatchBestAsDemo());
        // The names of the unreadable entries claim scores up to 999999, yet the demo must pick
        // the best score among the real runs.
        Assert.Equal(RecordingTests.SessionReplays.Max(r => r.Score), rig.Screen.Playing!.Score);
        rig.Screen.Stop();

        rig.Screen.OpenList();
        await rig.Screen.FolderChecked().WaitAsync(TimeSpan.FromMinutes(1));
        rig.Frame();
        Assert.False(rig.Screen.ListReading);
        // Two good runs, each best and recent, and four files that are not: down to the last row.
        for (int i = 0; i < 8; i++)
        {
            // There are eight rows, 0 to 7. Seven steps reach the last one, and the eighth must
            // stay there and not wrap round to a good run.
            rig.Dev.Tap(Key.Down);
            rig.Frame();
        }
        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        Assert.False(rig.Screen.Watching);
        // Only the beginning is compared, since the reason given depends on which of the bad
        // entries comes last.
        Assert.StartsWith("cannot play it: ", rig.Screen.Message);
    }

    /// <summary>The scene as a replay shows it after <paramref name="frames"/> of its frames, played straight.</summary>
    private static byte[] Straight(Replay replay, int frames)
    {
        // A rig of its own keeps this run apart from the world under test. With frames at 0 no
        // step is run and the dump shows the scene as Begin leaves it.
        using var rig = new Rig(withReplays: false);
        var p = new ReplayPlayer(replay);
        p.Begin(rig.World);
        while (p.Frame < frames) p.Step(rig.World);
        return SceneDump.ToJson(rig.World);
    }

    /// <summary>
    /// Each case gives the input, the frame to start from and the frame expected. Left from 100
    /// must stop at 0 and not go below it. The timeline's -1 is replaced inside the test, because
    /// its frame depends on the replay's length.
    /// </summary>
    [Theory]
    [InlineData("right", 900, 900 + ReplayScreen.SeekFrames)]
    [InlineData("left", 900, 900 - ReplayScreen.SeekFrames)]
    [InlineData("left", 100, 0)]
    [InlineData("comma", 900, 899)]
    [InlineData("period", 900, 901)]
    [InlineData("timeline", 900, -1)]
    public void A_seek_shows_the_frame_a_straight_play_shows(string how, int from, int to)
    {
        using var rig = new Rig(withReplays: false);
        var replay = RecordingTests.SessionReplays[0];
        var hushes = new List<bool>();
        RunDirector.Of(rig.World).QuietChanged += hushes.Add;
        rig.Screen.Watch(replay);
        rig.Screen.SeekTo(from);
        Assert.Equal(from, rig.Screen.Frame);
        // The keys that move by a single frame are tried on a paused replay.
        if (how is "comma" or "period")
        {
            rig.Dev.Tap(Key.Space);
            rig.Frame();
        }
        // Drops what the SeekTo above caused, so the checks at the end see just the seek under
        // test.
        hushes.Clear();
        switch (how)
        {
            case "right": rig.Dev.Tap(Key.Right); break;
            case "left": rig.Dev.Tap(Key.Left); break;
            case "comma": rig.Dev.Tap(Key.Comma); break;
            case "period": rig.Dev.Tap(Key.Period); break;
            // The bar is taken to start at canvas x 12 and to be 246 wide, so a quarter of the way
            // is 12 + 61.5 = 73.5, which the view's scale and offset turn into a window position.
            case "timeline":
                // A press a quarter of the way along the bar.
                rig.Dev.Mouse = new System.Numerics.Vector2(View.OffsetX + (12 + 246 * 0.25f) * View.Scale, View.OffsetY + 429 * View.Scale);
                rig.Dev.MousePresses = 1;
                to = (int)Math.Round(0.25 * replay.Frames);
                break;
        }
        // Read is called without Step, so the frame compared is the one the seek landed on and not
        // one played after it.
        rig.Screen.Read(rig.Dev, View, 1.0 / 60);
        rig.Dev.EndFrame();
        Assert.Equal(to, rig.Screen.Frame);
        Assert.True(rig.Screen.Watching);
        // The world the window shows: its own, or one held at a checkpoint.
        Assert.Equal(Straight(replay, to), SceneDump.ToJson(RunDirector.Of(rig.World).Shown));
        // Nothing is heard on the way, and all is heard again after.
        Assert.Equal(hushes.Count == 0 ? [] : new[] { true, false }, hushes.TakeLast(2));
        Assert.False(hushes.Count > 0 && hushes[^1], "left hushed");
    }

    [Theory]
    [InlineData(0.25, 1)]
    [InlineData(0.5, 2)]
    [InlineData(1.0, 4)]
    [InlineData(8.0, 32)]
    public void Slow_motion_plays_a_frame_every_fourth_or_second_drawn_frame(double speed, int framesIn4)
    {
        using var rig = new Rig(withReplays: false);
        rig.Screen.Watch(RecordingTests.SessionReplays[0]);
        // With 0 frames due the screen reads its keys but plays nothing, so choosing a speed does
        // not use up frames.
        rig.Frame(0);
        // - and + step through every speed; 1 to 4 name the fast ones.
        rig.Dev.Tap(Key.One);
        rig.Frame(0);
        // From speed 1, two presses of minus reach 0.25 and three of plus reach 8. At most one of
        // the two loops has work to do, and the limit of 4 ends it if the speed does not change.
        for (int i = 0; i < 4 && rig.Screen.Speed > speed; i++)
        {
            rig.Dev.Tap(Key.Minus);
            rig.Frame(0);
        }
        for (int i = 0; i < 4 && rig.Screen.Speed < speed; i++)
        {
            rig.Dev.Tap(Key.Equal);
            rig.Frame(0);
        }
        Assert.Equal(speed, rig.Screen.Speed);
        int before = rig.Screen.Frame;
        for (int i = 0; i < 4; i++) rig.Frame();
        Assert.Equal(framesIn4, rig.Screen.Frame - before);
    }

    [Fact]
    public async Task The_timeline_marks_every_boss_entry_before_it_is_reached()
    {
        var replay = RecordingTests.SessionReplays.MaxBy(r => r.Score)!;
        // Where the bosses enter, heard while the run plays straight through.
        var entries = new List<int>();
        using (var straight = new Rig(withReplays: false))
        {
            var p = new ReplayPlayer(replay);
            // Listening starts before Begin so that no entry is missed. The event is heard inside
            // Step, so p.Frame + 1 is the count once that step is over: an entry in the step from
            // 499 to 500 is noted as 500.
            GameEvents.Of(straight.World).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.BossEntered) entries.Add(p.Frame + 1); });
            p.Begin(straight.World);
            while (!p.Done) p.Step(straight.World);
        }
        // Without a boss in the run the comparison of marks would pass on two empty lists.
        Assert.NotEmpty(entries);

        using var rig = new Rig(withReplays: false);
        rig.Screen.Watch(replay);
        rig.Frame();
        // Found off the game's thread: the world watched has not gone past its first frame for them.
        int shown = rig.Screen.Frame;
        await rig.Screen.MarksFound.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(shown, rig.Screen.Frame);
        // The finished task does not change the screen by itself; the marks appear with the next
        // frame.
        Assert.Empty(rig.Screen.BossEntries);
        rig.Frame();
        Assert.Equal(entries, rig.Screen.BossEntries);
        Assert.True(rig.Screen.Frame < entries[0], "the marks came from playing up to them");
    }

    /// <summary>A press of the mouse at a place on the canvas (in canvas pixels).</summary>
    private static void ClickAt(Rig rig, float x, float y)
    {
        rig.Dev.Mouse = new System.Numerics.Vector2(View.OffsetX + x * View.Scale, View.OffsetY + y * View.Scale);
        rig.Dev.MousePresses = 1;
        rig.Frame();
    }

    [Fact]
    public void A_replay_is_paused_sped_and_left_with_the_mouse_alone()
    {
        using var rig = new Rig(withReplays: false);
        rig.Screen.Watch(RecordingTests.SessionReplays[0]);
        // Moves the replay on a little before the mouse is used.
        for (int i = 0; i < 30; i++) rig.Frame();
        // The run's own pause button, top left, pauses the replay; a second press plays it on.
        ClickAt(rig, 16, 16);
        Assert.True(rig.Screen.PausedByViewer);
        Assert.Equal(0, rig.Frame());
        ClickAt(rig, 16, 16);
        Assert.False(rig.Screen.PausedByViewer);
        // The bar along the bottom: pause and play, slower, faster, back.
        ClickAt(rig, 25, 445);
        Assert.True(rig.Screen.PausedByViewer);
        ClickAt(rig, 25, 445);
        Assert.False(rig.Screen.PausedByViewer);
        double speed = rig.Screen.Speed;
        ClickAt(rig, 76, 445);
        Assert.Equal(speed * 2, rig.Screen.Speed);
        // The speed has just been doubled, so two presses on slower take it from 2 to 1 to 0.5,
        // half of where it began.
        ClickAt(rig, 52, 445);
        ClickAt(rig, 52, 445);
        Assert.Equal(speed / 2, rig.Screen.Speed);
        ClickAt(rig, 116, 445);
        Assert.False(rig.Screen.Watching);
        Assert.True(GameStatus.OnStartScreen(rig.World));
    }

    [Fact]
    public async Task The_lists_legend_calls_a_run_that_was_cut_off_what_it_is()
    {
        using var rig = new Rig();
        rig.Screen.OpenList();
        await rig.Screen.FolderRead;
        rig.Frame();
        // Collects each drawn element with its text and rectangle, so the page can be checked
        // without a window.
        var list = new ScreenList { Recording = true };
        rig.Screen.Draw(new RecordingPageCanvas(list) { View = View }, View);
        var legend = Assert.Single(list.Elements, e => e.Text.StartsWith("CLICK OR ENTER", StringComparison.Ordinal)).Text;
        Assert.EndsWith("+ CUT OFF", legend);
    }

    [Fact]
    public async Task The_chosen_row_of_the_list_holds_every_word_of_its_run_the_plus_of_a_run_cut_off_too()
    {
        using var rig = new Rig(withReplays: false);
        var folder = Path.Combine(rig.Tmp.Path, "replays");
        var cut = RecordingTests.SessionReplays[0] with { ProgramVersion = Starsign.Cli.CommandLine.VersionText, Finished = false };
        ReplayFile.Write(cut, Path.Combine(folder, ReplayLibrary.NameFor(cut)));
        // The file was written after the screen was made, so the screen has to be told that its
        // folder changed.
        rig.Screen.FolderChanged();
        var run = new HeadlessRunner(rig.World);
        run.Step(default);
        rig.World.Input.QueueClick(Names.ReplaysButton);
        run.Step(default);
        rig.Frame();
        await rig.Screen.FolderRead;
        rig.Frame();
        var screen = new ScreenList { Recording = true };
        rig.Screen.Draw(new RecordingPageCanvas(screen) { View = View }, View);
        var all = Enumerable.Range(0, screen.Count).Select(i => screen[i]).ToList();
        // Checked before Single below, so that a missing row fails with a list of everything that
        // was drawn.
        Assert.True(all.Any(e => e.What == "page/chosen row"), string.Join("\n", all.Select(e => $"{e.What} '{e.Text}' {e.Rect}")));
        var row = all.Single(e => e.What == "page/chosen row").Rect;
        // Picks the texts that lie within the row's height, with one pixel to spare above and
        // below; the check of left and right further down allows none.
        var words = all.Where(e => e.What == "page/text" && e.Rect.Y >= row.Y - 1 && e.Rect.Bottom <= row.Bottom + 1).ToList();
        Assert.Contains(words, e => e.Text.EndsWith('+'));
        Assert.All(words, e => Assert.True(e.Rect.Left >= row.Left && e.Rect.Right <= row.Right, $"'{e.Text}' at {e.Rect} sticks out of its row at {row}"));
    }
}
