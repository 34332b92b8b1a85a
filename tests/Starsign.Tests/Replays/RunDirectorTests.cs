/*
 * Puts a recorder, the replay screen, the practice screen and the demo on one world and moves it
 * from one kind of run to another, checking that each run gets what belongs to it and leaves
 * nothing behind. Do carries out one named step of a walk, Check compares the world, the screens
 * and the recorder with the kind of run expected, and Rig.Frame runs a drawn frame between them.
 * Other tests follow a recorded link tap, a request to quit, a practice key in the player's store,
 * two recorders on one world, and the hiding of the cursor.
 */
using Starsign.Desktop;
using Starsign.Engine.Ads;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>
/// The director of runs: every change of run the screens ask for, walked headless as the window
/// runs them (the screens hold the window or the world runs a plain frame), with what each run
/// must and must not have: whose it is, whether it is recorded, the store and adverts it plays
/// on, its rule, and whether anything it asks for leaves the game.
/// </summary>
public class RunDirectorTests
{
    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    private sealed class Rig : IDisposable
    {
        public readonly TempFolder Tmp = new();
        public readonly MemorySettings Mine = new();
        public readonly World World;
        public readonly RunDirector Director;
        public readonly ReplayScreen Replays;
        public readonly PracticeScreen Practice;
        public readonly DemoMode Demo;
        public readonly WindowModes Modes;
        public readonly FakeDevices Dev = new();
        /// <summary>
        /// The adverts object the world has in the player's own run, kept so that Check can tell by
        /// reference whether another run plays on it.
        /// </summary>
        public readonly IRewardedVideo PlayersAds;
        public readonly CountingLauncher Launcher = new();
        /// <summary>
        /// Kept receives the player's finished runs and Practised those of a practice, so the two
        /// do not mix.
        /// </summary>
        public readonly List<Replay> Kept = new(), Practised = new();
        public readonly RunRecorder Recorder;

        public Rig()
        {
            Mine.SetInt("MaxScore", 7);
            World = GameWorld.Create(Mine);
            // Links asked for in these tests are noted in a list, and no browser opens.
            World.App.Launcher = Launcher;
            Recorder = new RunRecorder("starsign test", Kept.Add) { PracticeDone = Practised.Add };
            // Attached before the first scene loads, so the recorder sees the run from its start.
            Recorder.Attach(World);
            World.LoadSceneNow(StarsignGame.FirstScene);
            Director = RunDirector.Of(World);
            // Has to be read here, while the world is still in the player's run; after a change of
            // run it could be another object.
            PlayersAds = World.Ads;
            Replays = new ReplayScreen(World, Tmp.Path, StarsignGame.FirstScene);
            Practice = new PracticeScreen(World, StarsignGame.FirstScene) { PlayerPlays = () => false };
            Demo = new DemoMode(World, seed => new Autopilot(seed, 0.1f), StarsignGame.FirstScene);
            Modes = new WindowModes(Replays, Practice);
            // Joins the two screens: PLAY FROM HERE in a replay starts a practice with the trainer
            // at the frame being shown. The walks with that step depend on this.
            Replays.PlayFromHere = (replay, frame) => Practice.Fly(new PracticeRun(new PracticeStart(replay, frame, PracticeStart.FromYourRun), trainer: true));
        }

        /// <summary>One drawn frame as the window runs it: a screen holding the window runs its frames, else the world runs one.</summary>
        public void Frame()
        {
            if (Modes.Holds(World))
            {
                Modes.Read(Dev, View, 1.0 / 60);
                // One frame is due for each drawn frame, so Frames(n) moves a replay at normal
                // speed on by n frames.
                Modes.Step(World, 1);
            }
            else
            {
                // Input stays empty unless the demo is on, in which case its pilot fills it in;
                // nothing else steers the ship in this rig.
                var input = default(InputFrame);
                if (Demo.Active) Demo.Drive(ref input);
                World.Frame(FixedStepClock.FrameSeconds, input);
            }
            Dev.EndFrame();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        public void Dispose() => Tmp.Dispose();
    }

    /// <summary>
    /// Takes the place of the desktop's launcher and keeps each address, so a test can count what
    /// would have been opened.
    /// </summary>
    internal sealed class CountingLauncher : ILinkLauncher
    {
        public readonly List<Uri> Opened = new();
        public void Launch(Uri address) => Opened.Add(address);
    }

    /// <summary>
    /// A moment 240 frames into the first session run, counted from where the run starts and not
    /// from the start of the recording, which also holds the start screen.
    /// </summary>
    private static PracticeStart Start()
    {
        var source = RecordingTests.SessionReplays[0];
        return new PracticeStart(source, source.RunStartFrame + 240, PracticeStart.FromYourRun);
    }

    /// <summary>Does one step of a walk, as a player (or the run itself) would.</summary>
    private static void Do(Rig rig, string step)
    {
        switch (step)
        {
            // The three frames after a change let it take hold and the new run play a little
            // before Check looks.
            case "watch":
                rig.Replays.Watch(RecordingTests.SessionReplays[0]);
                rig.Frames(3);
                break;
            case "escape":
                rig.Dev.Tap(Key.Escape);
                rig.Frame();
                break;
            // Tick is told that a whole waiting time has passed at once. It starts the demo only
            // where one may start: during a practice the same step leaves the practice flying.
            case "demo":
                // A minute of nobody on the start screen.
                rig.Demo.Tick(false, DemoMode.AttractSeconds);
                rig.Frames(3);
                break;
            case "touch":
                // Any touch of the player's ends the demo, and only the demo.
                if (rig.Demo.Active) rig.Demo.Stop();
                break;
            case "practise":
                rig.Practice.Fly(new PracticeRun(Start(), trainer: true));
                rig.Frames(3);
                break;
            // Needs a replay on the screen. The seek goes 120 frames into the run, Enter is read
            // in the next frame and starts the practice through PlayFromHere, and three more
            // frames let it fly.
            case "play from here":
                rig.Replays.SeekTo(RecordingTests.SessionReplays[0].RunStartFrame + 120);
                rig.Dev.Tap(Key.Enter);
                rig.Frame();
                rig.Frames(3);
                break;
            case "run reloads":
                // The run's own reload, as after its loss or a quit to the title.
                rig.World.LoadScene(StarsignGame.FirstScene);
                rig.Frames(3);
                break;
            // A misspelt step in the table of walks fails loudly instead of being passed over.
            default:
                throw new ArgumentException(step);
        }
    }

    /// <summary>What the run in play must be after a step: whose, and what that means.</summary>
    private static void Check(Rig rig, RunKind kind, string after)
    {
        var d = rig.Director;
        // Each message carries the walk so far, because one test goes through many states and the
        // line alone would not tell which one failed.
        Assert.True(kind == d.Kind, $"after {after}: {d.Kind}, not {kind}");
        bool players = kind == RunKind.Player;
        // The player's own store and adverts only in the player's run; a copy and a stand-in in any other.
        Assert.True(players == ReferenceEquals(rig.Mine, rig.World.Settings), $"after {after}: the store");
        // The demo is let off this check, so it may play on either the player's adverts or others;
        // a replay and a practice must not have the player's.
        Assert.True(players == ReferenceEquals(rig.PlayersAds, rig.World.Ads) || kind == RunKind.Demo, $"after {after}: the adverts");
        // Recorded: the player's runs and a practice's (apart); the demo and a replay never.
        Assert.True((kind is RunKind.Player or RunKind.Practice) == rig.Recorder.IsRecording, $"after {after}: recording");
        // Nothing leaves the game from a run that is not the player's hand's.
        Assert.True((kind is RunKind.Player or RunKind.Practice) == (rig.World.App.StandInFor is null), $"after {after}: stand-in {rig.World.App.StandInFor}");
        // The pattern binds tighter than ==, so this compares PlayerFlies with whether the kind is
        // one of the two.
        Assert.True(d.PlayerFlies == kind is RunKind.Player or RunKind.Practice, $"after {after}: who flies");
        // A practice's trainer rule is its own: no other run keeps its lives.
        Assert.True((kind == RunKind.Practice) == (PracticeRules.KeepsLivesFrom(rig.World) is not null), $"after {after}: the rule");
        Assert.True((kind == RunKind.Practice) == (d.Practice is not null), $"after {after}: the practice");
        Assert.True((kind == RunKind.Practice) == (rig.Practice.Flying is not null), $"after {after}: the practice screen");
        // Read from the left: whether the kind is Replay must equal whether the screen is
        // watching. The next line works the same way for the demo.
        Assert.True(kind == RunKind.Replay == rig.Replays.Watching, $"after {after}: the replay screen");
        Assert.True(kind == RunKind.Demo == rig.Demo.Active, $"after {after}: the demo");
        // Back in the player's run the first scene must be loaded, on its start screen or in a
        // run, and no screen may still take the window's frames.
        if (players)
        {
            Assert.Equal(StarsignGame.FirstScene, rig.World.SceneName);
            Assert.True(GameStatus.OnStartScreen(rig.World) || GameStatus.InRun(rig.World), $"after {after}: no start screen");
            Assert.False(rig.Modes.Holds(rig.World), $"after {after}: a screen still holds the window");
        }
    }

    /// <summary>
    /// In "practise &gt; demo &gt; touch &gt; run reloads" the kind stays Practice for three steps:
    /// the demo must not start over a practice, and a touch ends nothing but a demo. Repeats such
    /// as "watch &gt; watch" check that a kind of run can follow itself.
    /// </summary>
    public static TheoryData<string, string> Walks => new()
    {
        // steps, separated by " > "; the kind of run after each.
        { "watch > escape", "Replay Player" },
        { "demo > touch", "Demo Player" },
        { "demo > watch > escape", "Demo Replay Player" },
        { "practise > run reloads", "Practice Player" },
        { "watch > play from here > run reloads", "Replay Practice Player" },
        { "practise > watch > escape", "Practice Replay Player" },
        { "practise > run reloads > watch > escape", "Practice Player Replay Player" },
        { "practise > practise > run reloads", "Practice Practice Player" },
        { "watch > play from here > watch > play from here > run reloads", "Replay Practice Replay Practice Player" },
        { "practise > demo > touch > run reloads", "Practice Practice Practice Player" },
        { "watch > watch > escape", "Replay Replay Player" },
        { "watch > practise > run reloads", "Replay Practice Player" },
        { "demo > practise > run reloads > demo > touch", "Demo Practice Player Demo Player" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_change_of_run_leaves_the_world_as_the_run_it_went_to_and_nothing_of_the_one_before(string walk, string kinds)
    {
        using var rig = new Rig();
        rig.World.Log.Keep();
        Check(rig, RunKind.Player, "the launch");
        var steps = walk.Split(" > ");
        // Enum.Parse throws on an unknown name, and the comparison of lengths below makes sure
        // each step has its kind before the loop uses both by index.
        var expected = kinds.Split(' ').Select(Enum.Parse<RunKind>).ToArray();
        Assert.Equal(steps.Length, expected.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            Do(rig, steps[i]);
            // Checked after each step and not just at the end, so the message names the shortest
            // walk that goes wrong.
            Check(rig, expected[i], string.Join(" > ", steps[..(i + 1)]));
        }
        // The player's run goes on as ever: its frames run and nothing holds them.
        long frame = rig.World.Time.FrameCount;
        rig.Frames(10);
        Assert.Equal(frame + 10, rig.World.Time.FrameCount);
    }

    [Fact]
    public void The_demo_does_not_start_on_a_practice_and_a_practice_keeps_its_rule_until_its_run_ends()
    {
        using var rig = new Rig();
        var run = new PracticeRun(Start(), trainer: true);
        rig.Practice.Fly(run);
        // The rule starts on the frame after the hand-over: with a hand-over at frame 500, lives
        // are kept from 501.
        Assert.Equal(run.HandOverFrame + 1, PracticeRules.KeepsLivesFrom(rig.World));
        Assert.Same(run, rig.Director.Practice);
        rig.Frames(30);
        // The practice must still be going here, or the rule being gone after the reload would not
        // show that the reload ended it.
        Assert.False(run.Over(rig.World));
        Do(rig, "run reloads");
        Assert.Null(rig.Director.Practice);
        Assert.Null(PracticeRules.KeepsLivesFrom(rig.World));
    }

    /// <summary>The committed run of the pilot: it meets and beats bosses early.</summary>
    private static Replay Committed([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        ReplayFile.Read(Path.Combine(Path.GetDirectoryName(here)!, "autoplay-run.ssreplay"));

    [Fact]
    public void After_a_practice_with_the_trainer_a_watched_replay_hears_no_trainer_and_escape_brings_a_working_start_screen()
    {
        using var rig = new Rig();
        rig.World.Log.Keep();
        Do(rig, "practise");
        Do(rig, "run reloads");
        // The practice before this may have written trainer lines of its own, so the later check
        // skips everything logged up to here.
        int linesBefore = rig.World.Log.Lines.Count;

        var replay = Committed();
        rig.Replays.Watch(replay);
        // Past the first boss's defeat.
        var events = GameEvents.Of(rig.World);
        int defeated = 0;
        events.Listen((in GameEvent e) => { if (e.Kind == GameEventKind.BossDefeated) defeated++; });
        // Stops at the second defeat, or after 12,000 frames if the run does not get that far.
        for (int i = 0; i < 12_000 && defeated < 2; i++) rig.Frame();
        Assert.True(defeated >= 2, "the replay beat no boss");
        Assert.True(rig.Replays.Watching);
        // A trainer left over from the practice could react to the replay's boss fights, by
        // showing its hit map or by writing to the log; neither may happen.
        Assert.Null(rig.Practice.MapShown);
        Assert.DoesNotContain(rig.World.Log.Lines.Skip(linesBefore), l => l.StartsWith("trainer:", StringComparison.Ordinal));

        Do(rig, "escape");
        Check(rig, RunKind.Player, "escape");
        Assert.True(GameStatus.OnStartScreen(rig.World));
        // The start screen works: START starts a run.
        rig.World.Input.QueueClick(Names.StartButton);
        // START does not put the world in a run at once, so up to 600 frames are allowed, ten
        // seconds at 60 a second.
        for (int i = 0; i < 600 && !GameStatus.InRun(rig.World); i++) rig.Frame();
        Assert.True(GameStatus.InRun(rig.World), "START did nothing");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1_000_000)]
    public void A_store_holding_a_practice_key_plays_a_plain_run_that_loses_lives_and_its_replay_plays_the_same(int from)
    {
        var mine = new MemorySettings();
        // The key that sets a practice's rule is put in the player's own store, once with 0 and
        // once with a large frame number. Neither may keep the player's lives.
        mine.SetInt(PracticeRules.TrainerFromKey, from);
        var kept = new List<Replay>();
        var world = GameWorld.Create(mine, seed: 3);
        var recorder = new RunRecorder("starsign test", kept.Add);
        recorder.Attach(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(3, 0.05f));
        int lost = 0;
        GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.RunLost) lost++; });
        // The pilot flies until the run is lost. If the key had switched the rule on, the loss
        // might never come and the limit would end the loop with lost still 0.
        for (int i = 0; i < 60_000 && lost == 0; i++) run.Step();
        Assert.Equal(1, lost);
        // The key has no effect, but it must not be removed from the player's store either.
        Assert.True(mine.HasKey(PracticeRules.TrainerFromKey), "the player's store was changed");

        // Its replay carries no rule, and plays as it went.
        run.Run(200);
        // The replay is handed over some time after the loss, which is why the run goes on for 200
        // frames before this looks for it.
        var replay = Assert.Single(kept);
        Assert.DoesNotContain(replay.Settings, kv => PracticeRules.IsPracticeKey(kv.Key));
        // Verify plays the replay again on a new world; no mismatch means that leaving the key out
        // of the replay's settings did not change the run.
        Assert.Null(ReplayVerifier.Verify(replay, RecordingTests.NewWorld).Mismatch);
    }

    /// <summary>A run of the player's that opened the options panel's link, then started: its replay holds both taps.</summary>
    private static Replay RunThatOpensTheLink()
    {
        var kept = new List<Replay>();
        var world = GameWorld.Create(new MemorySettings());
        var recorder = new RunRecorder("starsign test", kept.Add);
        recorder.Attach(world);
        var launcher = new CountingLauncher();
        world.App.Launcher = launcher;
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Run(120);
        world.Input.QueueClick("OptionsButton");
        run.Run(60);
        world.Input.QueueClick("LinkButton");
        run.Run(30);
        // Shows that in the player's own run the tap does reach the launcher, so the empty lists
        // in the tests below mean something.
        Assert.Single(launcher.Opened);
        // The same button closes the panel again, so that START can be clicked.
        world.Input.QueueClick("OptionsButton");
        run.Run(60);
        world.Input.QueueClick(Names.StartButton);
        run.Run(300);
        Assert.True(GameStatus.InRun(world));
        // The run is still going, so the recorder is told to finish; otherwise there would be no
        // replay to return.
        recorder.Finish();
        var replay = Assert.Single(kept);
        // Makes sure that the tap is in the replay: without it the tests that play it back would
        // pass with nothing to hold back.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Tap && e.Text == "LinkButton");
        return replay;
    }

    [Theory]
    [InlineData("watched")]
    [InlineData("as the demo")]
    [InlineData("seeking back")]
    [InlineData("practised")]
    public async Task A_recorded_tap_on_the_link_never_reaches_the_desktop_and_the_log_says_what_was_asked(string how)
    {
        var replay = RunThatOpensTheLink();
        using var rig = new Rig();
        rig.World.Log.Keep();
        switch (how)
        {
            // The tap comes before the run starts, so playing to ten frames past RunStartFrame is
            // sure to go over it. The other ways below use the same point.
            case "watched":
                rig.Replays.Watch(replay);
                rig.Frames(replay.RunStartFrame + 10);
                break;
            // The demo takes its run from the folder, so the replay is written there with this
            // program's version, and the screen is told of the change and made to read it.
            case "as the demo":
                ReplayFile.Write(replay with { ProgramVersion = Starsign.Cli.CommandLine.VersionText }, Path.Combine(rig.Tmp.Path, ReplayLibrary.NameFor(replay)));
                rig.Replays.FolderChanged();
                rig.Replays.ReadFolder();
                // The demo plays a run once its check has found what it plays to.
                await rig.Replays.FolderChecked();
                Assert.True(rig.Replays.WatchBestAsDemo());
                rig.Frames(replay.RunStartFrame + 10);
                break;
            // Goes past the tap, back to frame 5 and past it again, so frames replayed by a seek
            // are covered as well as those played forward.
            case "seeking back":
                rig.Replays.Watch(replay);
                rig.Replays.SeekTo(replay.RunStartFrame + 10);
                rig.Replays.SeekTo(5);
                rig.Replays.SeekTo(replay.RunStartFrame + 10);
                break;
            case "practised":
                // The way to the practice's moment plays the tap again.
                rig.Practice.Fly(new PracticeRun(new PracticeStart(replay, replay.RunStartFrame + 10, PracticeStart.FromYourRun), trainer: false));
                break;
        }
        Assert.Empty(rig.Launcher.Opened);
        Assert.Empty(rig.World.App.OpenedLinks);
        // The request is not lost without a word: the log must say what the recording asked for.
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("asked to open https://starsign.example/", StringComparison.Ordinal));

        // Back in the player's own run, the player's own tap opens it.
        rig.Director.BackToStart(StarsignGame.FirstScene);
        var run = new HeadlessRunner(rig.World);
        run.Run(120);
        rig.World.Input.QueueClick("OptionsButton");
        run.Run(60);
        rig.World.Input.QueueClick("LinkButton");
        run.Run(30);
        // Exactly one in all: the player's tap got through, and nothing from the replay was held
        // back and opened later.
        Assert.Single(rig.Launcher.Opened);
    }

    [Fact]
    public void A_quit_asked_for_by_a_run_that_is_not_the_players_is_only_logged()
    {
        using var rig = new Rig();
        rig.World.Log.Keep();
        // Enters a replay's run through the director alone, with no screen involved, so what holds
        // the quit back is the kind of run.
        rig.Director.Enter(RunKind.Replay, [], scene: StarsignGame.FirstScene);
        rig.World.App.Quit();
        Assert.False(rig.World.App.QuitRequested);
        Assert.Contains(rig.World.Log.Lines, l => l.StartsWith("replay: asked to quit", StringComparison.Ordinal));
        rig.Director.BackToStart(StarsignGame.FirstScene);
        rig.World.App.Quit();
        Assert.True(rig.World.App.QuitRequested);
    }

    [Fact]
    public void Only_the_director_swaps_the_stores_a_world_plays_on()
    {
        var world = GameWorld.Create(new MemorySettings());
        // Asking for the director is enough for it to take the world's one settings seat; a second
        // taker gets an exception.
        _ = RunDirector.Of(world);
        Assert.Throws<InvalidOperationException>(() => world.TakeSettingsSeat());
    }

    [Fact]
    public void A_second_watcher_of_the_world_and_of_its_adverts_does_not_stop_the_recorder()
    {
        var world = GameWorld.Create(new MemorySettings());
        var kept = new List<Replay>();
        var recorder = new RunRecorder("starsign test", kept.Add);
        recorder.Attach(world);
        var other = new List<Replay>();
        var second = new RunRecorder("starsign test", other.Add);
        // Both recorders follow the same world, and a plain listener joins on the adverts below.
        // Each must hear everything, so adding one may not push another out.
        second.Attach(world);
        var heard = new List<AdEventKind>();
        ((RewardedVideoBase)world.Ads).Delivered += (kind, _) => heard.Add(kind);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5, 0.1f));
        // Plays until the first recorder hands over a replay, or 80,000 steps at most. The second
        // must by then have one with as many frames.
        for (int i = 0; i < 80_000 && kept.Count == 0; i++) run.Step();
        var replay = Assert.Single(kept);
        Assert.Equal(replay.Frames, Assert.Single(other).Frames);
        // An advert must really have been delivered in this run, or the check for it in the replay
        // would have nothing to find.
        Assert.NotEmpty(heard);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Ad);
    }

    [Fact]
    public void The_cursor_hides_only_while_a_hand_steers_a_ship_and_shows_over_a_watched_replay_and_the_hit_map()
    {
        using var rig = new Rig();
        // Works the answer out from the world's state at each call, so the same question can be
        // put after every change. The player is said to be playing throughout, which leaves the
        // run and what covers it to decide.
        bool Hidden() => CursorPolicy.Hidden(CursorPolicy.PlayerFlies(rig.World, playerPlays: true), CursorPolicy.MenuOver(rig.World, false), View, View.WorldToWindow(default));

        rig.World.Input.QueueClick(Names.StartButton);
        for (int i = 0; i < 600 && !GameStatus.InRun(rig.World); i++) rig.Frame();
        Assert.True(GameStatus.InRun(rig.World));
        Assert.True(Hidden(), "the player's own run");

        var replay = RecordingTests.SessionReplays[0];
        rig.Replays.Watch(replay);
        // Goes 60 frames past the start of the recorded run, so a ship is flying on the screen and
        // the cursor shows because the run is a replay, not because a menu is up.
        rig.Frames(replay.RunStartFrame + 60);
        Assert.True(GameStatus.InRun(rig.World));
        Assert.False(Hidden(), "a watched replay: the timeline and PLAY FROM HERE need the cursor");

        rig.Dev.Tap(Key.Enter);
        rig.Frame();
        // Enter on the replay has started a practice through PlayFromHere, and the player now
        // steers.
        var practice = Assert.IsType<PracticeRun>(rig.Practice.Flying);
        Assert.True(Hidden(), "a practice the player flies");
        // The end of a fight is reported by hand, which brings up the hit map without playing a
        // boss fight through.
        practice.Trainer!.FightEnded!(new Trainer.Fight { Sign = "Aries", Lap = 1, FirstFrame = rig.World.Time.FrameCount });
        Assert.NotNull(rig.Practice.MapShown);
        Assert.Equal("the hit map", rig.Director.CoveredBy);
        Assert.False(Hidden(), "the hit map");
    }
}
