/*
 * Flies a player's run with a ghost beside it and checks what the ghost does, shows and leaves
 * alone. Fly builds the race: a world, a Ghost attached to it and an autopilot at the controls;
 * StepUntil then moves it on to the moment a test is about. The ghost plays its replay in a second
 * world, so tests compare it with the same replay played alone. Others cover the switch on the
 * options panel, the finder that picks each ship's best run, and the --ghost option of the whole
 * program. Drawing is read from a recorded list of screen elements.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Starsign.Cli;
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Game;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>
/// The ghost: the best run of the ship flies beside the player's run in a world of its own,
/// frame for frame from both STARTs, and never changes the run. The fixtures: the committed long
/// run of the pilot, and the careless pilot's short runs of the recording tests.
/// </summary>
public class GhostTests
{
    /// <summary>
    /// The path comes from where this source file was compiled. It is also handed to the program as
    /// the --ghost argument.
    /// </summary>
    private static string CommittedFile([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "autoplay-run.ssreplay");

    /// <summary>
    /// Read once and shared. Tests that need other words in it make a "with" copy.
    /// </summary>
    private static readonly Lazy<Replay> Committed = new(() => ReplayFile.Read(CommittedFile()));

    /// <summary>
    /// What Fly hands to a test: the player's world, the ghost that follows it, and the runner
    /// whose Step moves the race on by one frame.
    /// </summary>
    private sealed record Race(World World, Ghost Ghost, HeadlessRunner Runner);

    /// <summary>The player's world with a ghost watching it, the pilot of <paramref name="seed"/> flying.</summary>
    private static Race Fly(int seed, Replay? given = null, Func<int, Replay?>? bestOf = null, IStoredSettings? settings = null)
    {
        // The one seed goes to both the world and the pilot, so a test's run is the same each
        // time. Without given settings the store is empty.
        var world = GameWorld.Create(settings ?? new MemorySettings(), seed);
        // The ghost is attached before the scene loads, so it is already watching at the first
        // START.
        var ghost = Ghost.Attach(world, bestOf, given);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var runner = new HeadlessRunner(world);
        runner.Drivers.Add(new Autopilot(seed));
        return new Race(world, ghost, runner);
    }

    /// <summary>
    /// Looks at the condition before each step, so the race stops on the first frame where it
    /// holds. The limit is in frames, not time: at 60 a second, 600 frames are ten seconds of play.
    /// The condition is asked many times and should change nothing.
    /// </summary>
    private static void StepUntil(Race race, Func<bool> done, int most)
    {
        for (int i = 0; i < most && !done(); i++) race.Runner.Step();
        Assert.True(done(), $"not reached in {most} frames (frame {race.World.Time.FrameCount})");
    }

    /// <summary>The recorded run played on its own, from its load to <paramref name="after"/> frames after its START.</summary>
    private static World PlayedAlone(Replay replay, int after)
    {
        var world = RecordingTests.NewWorld();
        var player = new ReplayPlayer(replay);
        bool started = false;
        // START comes some frames after the load, so the event is listened for and the count of
        // frames begins only once it is heard.
        GameEvents.Of(world).Listen((in GameEvent e) => started |= e.Kind == GameEventKind.RunStarted);
        player.Begin(world);
        while (!started) player.Step(world);
        for (int i = 0; i < after; i++) player.Step(world);
        return world;
    }

    [Fact]
    public void The_ghost_flies_frame_for_frame_with_the_run_from_both_starts()
    {
        var race = Fly(5, given: Committed.Value);
        StepUntil(race, () => race.Ghost.Racing, 600);
        // StepUntil stopped on the frame of the START, before the two had flown a frame together.
        Assert.Equal(0, race.Ghost.FramesAlongside);
        const int after = 1500;
        for (int i = 0; i < after; i++) race.Runner.Step();

        Assert.Equal(after, race.Ghost.FramesAlongside);
        var alone = PlayedAlone(Committed.Value, after);
        var ghostWorld = race.Ghost.World!;
        // The frame counts match only if the ghost's world also went through the recorded frames
        // before its START, not just those after it.
        Assert.Equal(alone.Time.FrameCount, ghostWorld.Time.FrameCount);
        Assert.Equal(GameStatus.Score(alone), race.Ghost.Score);
        Assert.True(race.Ghost.Score > 0, "the ghost scored by then");
        // The positions must be exactly equal, with no tolerance: the ghost's world has to repeat
        // the recorded run, not come near it.
        Assert.Equal(GameStatus.ShipPosition(alone), race.Ghost.Ship!.Position);
        // The difference is the player's score less the ghost's, so it is positive when the player
        // leads: 1500 against 300 gives 1200.
        Assert.Equal(GameStatus.Score(race.World) - GameStatus.Score(alone), race.Ghost.Difference);
    }

    [Fact]
    public void The_pause_holds_the_ghost_as_it_holds_the_run()
    {
        var race = Fly(5, given: Committed.Value);
        StepUntil(race, () => race.Ghost.Racing, 600);
        for (int i = 0; i < 120; i++) race.Runner.Step();
        // The click is only queued here; the step after it takes it in.
        race.World.Input.QueueClick(GameStatus.PauseControl);
        race.Runner.Step();
        Assert.True(GameStatus.Paused(race.World));
        // Both the frame count and the ship's place are noted, so neither may move in the 200
        // frames stepped under the pause.
        long held = race.Ghost.FramesAlongside;
        var at = race.Ghost.Ship!.Position;
        for (int i = 0; i < 200; i++) race.Runner.Step();
        Assert.Equal(held, race.Ghost.FramesAlongside);
        Assert.Equal(at, race.Ghost.Ship!.Position);
    }

    [Fact]
    public void When_the_ghosts_run_ends_first_its_ship_goes_and_the_figure_stands_against_its_final_score()
    {
        // The careless pilot's first run is lost early; the steady pilot of seed 5 outlives it.
        var shortRun = RecordingTests.SessionReplays[0];
        var race = Fly(5, given: shortRun);
        StepUntil(race, () => race.Ghost.Racing, 600);
        // A wide limit, 1000 seconds of play, since the ghost has to fly its run to the loss.
        StepUntil(race, () => race.Ghost.Over, 60_000);
        Assert.True(GameStatus.InRun(race.World), "the player's run still flies");
        Assert.Equal(shortRun.Score, race.Ghost.Score);
        // Its ship fades as it blows apart, then it is gone with its world.
        StepUntil(race, () => race.Ghost.World is null, 600);
        Assert.Null(race.Ghost.Ship);
        // Racing stays true after the ghost's world is gone, because the score still counts. Code
        // that wants the ship or the world must test those for null and not rely on Racing.
        Assert.True(race.Ghost.Racing);
        // The player scores on while the ghost's score stands still, so the difference has to be
        // worked out anew against the final score.
        for (int i = 0; i < 300; i++) race.Runner.Step();
        Assert.Equal(shortRun.Score, race.Ghost.Score);
        Assert.Equal(GameStatus.Score(race.World) - shortRun.Score, race.Ghost.Difference);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    // A run given on the command line races whatever the switch says.
    [InlineData(false, true, true)]
    public void The_switch_says_whether_the_best_run_races_and_a_given_run_always_does(bool switchOn, bool given, bool races)
    {
        var settings = new MemorySettings();
        // Only "off" is written: with nothing stored the switch counts as on, so the first row
        // also tests the default.
        if (!switchOn) settings.SetInt(Ghost.SwitchKey, 0);
        // The library offers a run in each case; the switch and the given run alone decide the
        // outcome.
        var race = Fly(5, given: given ? Committed.Value : null, bestOf: _ => Committed.Value, settings: settings);
        StepUntil(race, () => GameStatus.InRun(race.World), 600);
        race.Runner.Step();
        Assert.Equal(races, race.Ghost.Racing);
    }

    [Fact]
    public void With_no_best_run_for_the_ship_no_ghost_races_and_nothing_is_drawn()
    {
        var asked = new List<int>();
        var race = Fly(5, bestOf: ship =>
        {
            asked.Add(ship);
            return null;
        });
        var effects = EffectLayer.Attach(race.World);
        effects.Ghost = race.Ghost;
        StepUntil(race, () => GameStatus.InRun(race.World), 600);
        for (int i = 0; i < 60; i++) race.Runner.Step();
        // The finder is asked once for this START, with the ship flown, and not again in the
        // frames that follow.
        Assert.Equal([0], asked);
        Assert.False(race.Ghost.Racing);
        // The ghost's outline and its figure both have names that start with "ghost", so this one
        // test covers both.
        Assert.DoesNotContain(Drawn(race.World, effects), e => e.What.StartsWith("ghost", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RunKind.Demo)]
    [InlineData(RunKind.Replay)]
    [InlineData(RunKind.Practice)]
    public void No_ghost_races_a_run_that_is_not_the_players(RunKind kind)
    {
        var race = Fly(5, given: Committed.Value);
        // A ghost is given, which races a player's run whatever the switch says, so the kind of
        // run is the only reason left for it to stay away.
        RunDirector.Of(race.World).Enter(kind, [], scene: StarsignGame.FirstScene);
        StepUntil(race, () => GameStatus.InRun(race.World), 600);
        for (int i = 0; i < 30; i++) race.Runner.Step();
        Assert.False(race.Ghost.Racing);
        // The ghost's world is not even there, so nothing is played unseen beside a demo, replay
        // or practice.
        Assert.Null(race.Ghost.World);

        // Back to the player's own, the ghost races again.
        RunDirector.Of(race.World).BackToStart(StarsignGame.FirstScene);
        StepUntil(race, () => race.Ghost.Racing, 600);
    }

    [Fact]
    public void The_ghost_is_drawn_as_an_outline_and_a_figure_beside_the_lap()
    {
        var race = Fly(5, given: Committed.Value);
        var effects = EffectLayer.Attach(race.World);
        effects.Ghost = race.Ghost;
        StepUntil(race, () => race.Ghost.Racing, 600);
        for (int i = 0; i < 900; i++) race.Runner.Step();
        var screen = Drawn(race.World, effects);
        var outline = Assert.Single(screen, e => e.What == "ghost");
        var ship = race.Ghost.Ship!.Position;
        // The ship's place is in world units and the drawing in canvas units, so it is converted
        // before the two are compared.
        var centre = Starsign.Desktop.ViewMapping.WorldToCanvas(new System.Numerics.Vector2(ship.X, ship.Y));
        Assert.True(outline.Rect.Contains(centre.X, centre.Y), $"{outline.Rect} holds {centre}");
        var figure = Assert.Single(screen, e => e.What == "ghost figure");
        Assert.Equal(GhostView.Figure(race.Ghost.Difference), figure.Text);
        var lap = Assert.Single(screen, e => e.What == "label" && e.Text.EndsWith(":LAP", StringComparison.Ordinal));
        // The lap's rectangle is stretched over the left 270 units of the canvas. Crossing it then
        // means that the figure shares the lap's height, while the first half of the condition
        // keeps the figure to its left.
        Assert.True(figure.Rect.Right <= lap.Rect.Left && figure.Rect.IntersectsWith(lap.Rect with { X = 0, Width = 270 }), $"{figure.Rect} beside {lap.Rect}");
    }

    [Fact]
    public void When_the_next_boss_comes_in_its_banner_shows_the_last_fights_clock_and_the_ghosts_time_for_it()
    {
        var race = Fly(5, given: Committed.Value);
        var effects = EffectLayer.Attach(race.World);
        effects.Ghost = race.Ghost;
        var entries = new List<string>();
        GameEvents.Of(race.World).Listen((in GameEvent e) =>
        {
            if (e.Kind == GameEventKind.BossEntered) entries.Add(e.Name!);
        });
        // The second boss coming in means that the first fight is over, and its time can be shown.
        StepUntil(race, () => entries.Count == 2, 40_000);
        var first = entries[0];
        // The ghost's whole run is played off the game's thread for the fights still ahead of it.
        StepUntil(race, () => race.Ghost.FightFrames(1, first) is not null, 3_000);
        int frames = race.Ghost.FightFrames(1, first)!.Value;
        // The frames the ghost found while the race went on must equal those found by playing the
        // whole replay here in a new world.
        Assert.Equal(Ghost.Fights(Committed.Value, RecordingTests.NewWorld())[(1, first)], frames);

        // The elements are values, so they are cast to nullable: FirstOrDefault then gives null
        // when nothing matches, instead of an empty element that looks like a find.
        Starsign.Desktop.ScreenElement? time = null, clock = null;
        // The banner may not be up yet, so each frame is drawn and searched until the ghost's time
        // shows, for at most 400 frames.
        for (int i = 0; i < 400 && time is null; i++)
        {
            race.Runner.Step();
            var screen = Drawn(race.World, effects);
            time = screen.Where(e => e.What == "banner/ghost time").Cast<Starsign.Desktop.ScreenElement?>().FirstOrDefault();
            clock = screen.Where(e => e.What == "banner/text" && e.Text.StartsWith("LAST FIGHT ", StringComparison.Ordinal)).Cast<Starsign.Desktop.ScreenElement?>().FirstOrDefault();
        }
        Assert.NotNull(time);
        // Frames become seconds at 60 to the second: a fight of 2484 frames is 41.4 seconds and
        // reads "GHOST 0:41".
        Assert.Equal("GHOST " + GhostView.Clock(frames / 60f), time.Value.Text);
        Assert.NotNull(clock);
        Assert.True(clock.Value.Rect.Right <= time.Value.Rect.Left, "the ghost's time is beside the clock");
    }

    /// <summary>
    /// The seconds are rounded before they are split into minutes: 59.6 becomes 60 and reads 1:00,
    /// never 0:60. The longest row is 754 = 12 * 60 + 34.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(41.4f, "0:41")]
    [InlineData(59.6f, "1:00")]
    [InlineData(754f, "12:34")]
    public void A_fights_clock_is_minutes_and_seconds(float seconds, string clock) => Assert.Equal(clock, GhostView.Clock(seconds));

    /// <summary>
    /// Paints the world as it stands and gives back what was drawn. The effects' canvas and the
    /// painter write to the same list, so ghost, banner and labels can be searched together.
    /// </summary>
    private static List<Starsign.Desktop.ScreenElement> Drawn(World world, EffectLayer effects)
    {
        var list = new Starsign.Desktop.ScreenList { Recording = true };
        new CanvasPainter().Paint(world, null, effects, new RecordingEffectCanvas(list), list);
        return list.Elements.ToList();
    }

    [Fact]
    public void GHOST_shows_on_the_options_panel_and_one_click_or_confirm_flips_it_once()
    {
        var settings = new MemorySettings();
        var world = GameWorld.Load(settings);
        var devices = new FakeDevices();
        var view = Starsign.Desktop.ViewMapping.For(540, 960);
        var toggle = new GhostSwitch(world, devices, () => view);
        var offered = new List<Starsign.Input.WindowControl>();
        var run = new HeadlessRunner(world);
        for (int i = 0; i < 90; i++) run.Step();
        toggle.OfferButton(offered);
        // The options panel is not open yet, so there must be no button to press.
        Assert.Empty(offered);

        world.Input.QueueClick("OptionsButton");
        for (int i = 0; i < 120 && !GameStatus.OptionsShown(world); i++) run.Step();
        toggle.OfferButton(offered);
        var control = Assert.Single(offered);
        Assert.Equal("GhostSwitch", control.Name);
        // Nothing is stored yet, and the ghost counts as switched on.
        Assert.True(toggle.On);
        control.Press();
        // The press writes to the store at once, and the caption follows from it.
        Assert.False(Ghost.SwitchedOn(settings));
        Assert.Equal("GHOST: OFF", toggle.Caption);

        // The window asks twice in some frames: one click is one flip.
        var box = Starsign.Practice.PageInk.Box(view, GhostSwitch.Place.X, GhostSwitch.Place.Y, GhostSwitch.Place.Width, GhostSwitch.Place.Height);
        devices.Mouse = new System.Numerics.Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        devices.Click();
        // Both calls see the same click. The switch was off before it, so a flip on each call
        // would turn it on and off again.
        toggle.Holds(world);
        toggle.Holds(world);
        devices.EndFrame();
        // EndFrame ends the click, so this call must leave the switch as it is.
        toggle.Holds(world);
        Assert.True(Ghost.SwitchedOn(settings));
        // It is the player's preference: nothing of it goes into a run's recorded progress.
        Assert.True(Starsign.Settings.StoredKeys.IsPreference(Ghost.SwitchKey));
    }

    /// <summary>
    /// A lead has a plus, a deficit the true minus sign U+2212 and not a hyphen, and zero has no
    /// sign. int.MinValue is here because its positive value, 2147483648, does not fit in an int,
    /// so negating it as one would overflow.
    /// </summary>
    [Theory]
    [InlineData(1200, "+1200")]
    [InlineData(-300, "\u2212300")]
    [InlineData(0, "0")]
    [InlineData(int.MinValue, "\u22122147483648")]
    public void The_figure_says_the_lead_in_the_games_plain_numbers(int difference, string figure) =>
        Assert.Equal(figure, GhostView.Figure(difference));

    [Fact]
    public async Task The_ghost_is_each_ships_best_run_by_what_it_plays_to_never_by_what_its_file_says()
    {
        using var tmp = new TempFolder();
        var folder = tmp["replays"];
        Directory.CreateDirectory(folder);
        var real = Committed.Value;
        ReplayFile.Write(real, Path.Combine(folder, "real" + ReplayFile.Extension));
        // The same run saying it scored the most there is: a bad file, never a ghost.
        ReplayFile.Write(real with { Score = int.MaxValue, RecordedUtc = real.RecordedUtc.AddDays(1) }, Path.Combine(folder, "boast" + ReplayFile.Extension));
        // Stamped with this program's version so that it competes as a checked run and loses by
        // its score, not by its version.
        var lesser = RecordingTests.SessionReplays[0] with { ProgramVersion = CommandLine.VersionText };
        ReplayFile.Write(lesser, Path.Combine(folder, "lesser" + ReplayFile.Extension));

        var finder = new GhostFinder(folder);
        // The finder checks the folder in the background; its answer is asked for only once it has
        // settled.
        await finder.Settled.WaitAsync(TimeSpan.FromMinutes(2));
        var best = finder.BestOf(real.Ship);
        Assert.NotNull(best);
        // The boast is the same run dated a day later, so the date shows which of the two files
        // was chosen.
        Assert.Equal(real.RecordedUtc, best.RecordedUtc);
        Assert.Equal(real.Score, best.Score);
        // A ship with no runs in the folder gives null, not another ship's best.
        Assert.Null(finder.BestOf(real.Ship + 1));
    }

    [Fact]
    public void A_ghost_runs_dumps_equal_the_plain_runs_but_for_what_is_drawn()
    {
        using var tmp = new TempFolder();
        var frames = new[] { 300, 1200, 2400 };
        // Runs the program once with a script that has one line for each frame wanted, such as
        // "300 dump" and a path, and reads the dumps back in the order of the frames. Each name
        // has its own data folder, so neither run starts from the other's progress.
        JsonNode[] Dumps(string name, string more)
        {
            var script = tmp[name + ".txt"];
            File.WriteAllText(script, string.Concat(frames.Select(f => $"{f} dump {tmp[$"{name}-{f}.json"]}\n")));
            var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed 5 --frames 2400 --data-dir {tmp[name]} --script {script} {more}");
            Assert.True(code == 0, stderr + stdout);
            return frames.Select(f => JsonNode.Parse(File.ReadAllText(tmp[$"{name}-{f}.json"]))!).ToArray();
        }
        var plain = Dumps("plain", "");
        var raced = Dumps("raced", $"--ghost {CommittedFile()}");
        for (int i = 0; i < frames.Length; i++)
        {
            var seen = raced[i]["screen"]!.AsArray().Select(e => e!["what"]!.GetValue<string>()).ToList();
            Assert.DoesNotContain(plain[i]["screen"]!.AsArray(), e => e!["what"]!.GetValue<string>().StartsWith("ghost", StringComparison.Ordinal));
            // The dump at frame 300 is too early to demand a ghost, as the START may not be far
            // behind, so only the later two must show it.
            if (frames[i] > 600)
            {
                Assert.Contains("ghost", seen);
                Assert.Contains("ghost figure", seen);
            }
            // What is drawn for the ghost is all that differs; what the run is stays the same.
            var rest = plain[i]["screen"]!.AsArray().Select(e => e!.ToJsonString()).ToList();
            var racedRest = raced[i]["screen"]!.AsArray().Where(e => !e!["what"]!.GetValue<string>().StartsWith("ghost", StringComparison.Ordinal)).Select(e => e!.ToJsonString()).ToList();
            // The elements are compared in order, so the ghost may neither move nor reorder
            // anything else on the screen.
            Assert.Equal(rest, racedRest);
            // The screen has been compared by now. With it removed, the rest of the two dumps must
            // match to the character.
            plain[i].AsObject().Remove("screen");
            raced[i].AsObject().Remove("screen");
            Assert.Equal(plain[i].ToJsonString(), raced[i].ToJsonString());
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    public void A_ghost_that_is_no_replay_is_refused_with_one_line(string what)
    {
        using var tmp = new TempFolder();
        var file = tmp["ghost" + ReplayFile.Extension];
        // In the "missing" case nothing is written, so the path leads to no file.
        if (what == "text") File.WriteAllText(file, "not a replay at all\n");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 10 --data-dir {tmp["data"]} --ghost {file}");
        // A bad ghost is refused before the run begins: exit code 2, a single line on stderr that
        // names the option and the file, and no replay folder made.
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("starsign: --ghost ", line);
        Assert.Contains(file, line);
        Assert.False(Directory.Exists(Path.Combine(tmp["data"], ReplayLibrary.FolderName)), "nothing ran");
    }

    [Theory]
    [InlineData("--replay x.ssreplay")]
    [InlineData("--practice Leo")]
    public void A_ghost_cannot_race_a_replay_or_a_practice(string other)
    {
        // The file g.ssreplay is never made: the options are refused for not going together,
        // before the file matters.
        var result = CommandLine.Parse([.. $"--ghost g.ssreplay {other}".Split(' ')]);
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        Assert.Contains("--ghost: races your own runs; it cannot go with --replay or --practice", result.Text);
    }
}
