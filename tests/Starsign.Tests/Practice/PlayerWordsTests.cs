/*
 * Checks the words shown to the player against the state of the game: quit questions, the hit map,
 * the trainer switch, ship names, lap counts and the run's label. Most tests bring a world to a
 * known moment, draw a page or layer into a recording canvas through WordsOf, WordsCanvas or
 * ScreenOf, and compare the texts collected. Lap tests take the label in the running game as their
 * measure, so a page that counted from another base would fail. Flying and FightWith supply a
 * practice under way and a made-up fight, which spares the tests from flying to a boss.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Practice;

/// <summary>What the screens say to the player, read from what they draw: each says what is so.</summary>
public class PlayerWordsTests
{
    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    /// <summary>The words a page draws in one frame.</summary>
    private static List<string> WordsOf(Action<IPageCanvas> draw)
    {
        // Texts come back in the order they were drawn, with empty ones dropped. The practice page
        // test relies on that order when it takes the word after a sign as its lap.
        var list = new ScreenList { Recording = true };
        var canvas = new RecordingPageCanvas(list) { View = View };
        draw(canvas);
        return list.Elements.Select(e => e.Text).Where(t => t.Length > 0).ToList();
    }

    /// <summary>The words of the pictures the effect layer draws.</summary>
    private sealed class WordsCanvas : IEffectCanvas
    {
        public readonly List<string> Words = new();
        public void Rect(float x, float y, float width, float height, Color colour) { }

        public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
        {
            // Pictures without words are skipped, so the list holds only what can be read.
            if (sprite.Words is { } w) Words.Add(w);
        }

        public void EdgeGlow(float depth, Color colour) { }
    }

    /// <summary>
    /// Reads the question straight from the confirm node of the pause button's script, with no
    /// click or pause needed. It throws when no child has the expected name, so a renamed node
    /// fails loudly and is not taken for an empty question.
    /// </summary>
    private static string QuitQuestion(World world)
    {
        var confirm = world.Find(Names.PauseButton)!.Get<PauseMenuScript>()!.confirm;
        for (int i = 0; i < confirm.ChildCount; i++)
            if (confirm.GetChild(i).Name == Names.QuitQuestion) return confirm.GetChild(i).Text!.Text;
        throw new InvalidOperationException("no question");
    }

    [Fact]
    public void A_practices_quit_question_says_nothing_is_kept_and_a_runs_says_its_score_is()
    {
        var source = RecordingTests.SessionReplays[0];
        var world = RecordingTests.NewWorld();
        // Begin brings the world to 120 frames after the start of the recorded run, and the
        // practice's own quit question must be in place by then.
        new PracticeRun(new PracticeStart(source, source.RunStartFrame + 120, PracticeStart.FromYourRun), trainer: false).Begin(world);
        Assert.Equal(PracticeRun.QuitQuestion, QuitQuestion(world));
        Assert.DoesNotContain("KEPT", QuitQuestion(world));

        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        Assert.Contains("YOUR SCORE AND FEATS ARE KEPT", QuitQuestion(rig.World));
    }

    /// <summary>A practice with the trainer flying in a practice screen, past its hand-over.</summary>
    private static (World world, PracticeScreen screen, PracticeRun run) Flying()
    {
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var screen = new PracticeScreen(world, StarsignGame.FirstScene) { PlayerPlays = () => true };
        var source = RecordingTests.SessionReplays[0];
        // The hand-over lies 120 frames into the recorded run, which is still on the first lap;
        // the lap label test below counts on that. The run is returned too, so that tests can call
        // its FightEnded themselves.
        var run = new PracticeRun(new PracticeStart(source, source.RunStartFrame + 120, PracticeStart.FromYourRun), trainer: true);
        screen.Fly(run);
        return (world, screen, run);
    }

    private static Trainer.Fight FightWith(bool won, params Vector2[] hits)
    {
        // The fight is already over and always Leo on lap 1; only the outcome and the places of
        // the hits vary. Each hit has the same frame and cause, so marks on the map can differ by
        // place alone.
        var fight = new Trainer.Fight { Sign = "Leo", Lap = 1, FirstFrame = 0, Won = won, Over = true };
        foreach (var at in hits) fight.Hits.Add(new Trainer.Hit(0, at, "boss shots"));
        return fight;
    }

    [Fact]
    public void The_hit_map_waits_for_the_bosss_explosion_and_marks_four_hits_at_one_spot_once_with_their_count()
    {
        var (world, screen, run) = Flying();
        var spot = new Vector2(0.5f, -3f);
        // Calling the callback by hand gives the screen a finished fight with no boss flown. Four
        // of the five hits lie within 0.02 of each other and must merge into one mark, and the
        // fifth, two units to the left, must stay apart.
        run.FightEnded!(FightWith(true, spot, spot + new Vector2(0.01f, 0), spot, spot - new Vector2(0, 0.02f), new Vector2(-1.5f, -2f)));
        // A pause holds the wait: the map never comes up over the pause menu.
        world.Time.TimeScale = 0;
        // Three times the usual wait passes at time scale zero. If paused frames counted, the map
        // would come up here.
        for (int i = 0; i < 3 * PracticeScreen.MapAfterFrames; i++)
        {
            world.Frame(1.0 / 60, default);
            Assert.False(screen.Holds(world), "the map came up in a pause");
        }
        world.Time.TimeScale = 1;
        // The game goes on while the boss blows apart.
        for (int i = 0; i < PracticeScreen.MapAfterFrames - 1; i++)
        {
            Assert.False(screen.Holds(world), $"the map covered the explosion {i} frames after the fight");
            world.Frame(1.0 / 60, default);
        }
        world.Frame(1.0 / 60, default);
        Assert.True(screen.Holds(world));
        // Sorted by count, because the order of the marks does not matter here: 4 for the cluster
        // and 1 for the lone hit.
        Assert.Equal([4, 1], screen.Marks.Select(m => m.Count).OrderDescending());
        var words = WordsOf(c => screen.Draw(c, View));
        Assert.Contains("4", words);
        // A mark hit once carries no number, so only the 4 may be drawn.
        Assert.DoesNotContain("1", words);
    }

    /// <summary>
    /// Keys marked false belong to the window and must leave the map up; the others stand for keys
    /// with and without a use of their own elsewhere.
    /// </summary>
    [Theory]
    [InlineData(Key.Q, true)]
    [InlineData(Key.Tab, true)]
    [InlineData(Key.Right, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.F12, false)]
    [InlineData(Key.M, false)]
    public void Any_key_but_the_windows_own_closes_the_hit_map(Key key, bool closes)
    {
        var (world, screen, run) = Flying();
        // A fight lost with the run: its map shows at once.
        run.FightEnded!(FightWith(false, new Vector2(0, -3)));
        Assert.True(screen.Holds(world));
        var dev = new FakeDevices();
        // Half a second passes with no key tapped before the tap is read in the next call, so that
        // second read alone decides whether the map closes.
        screen.Read(dev, View, 0.5);
        dev.Tap(key);
        screen.Read(dev, View, 1.0 / 60);
        Assert.Equal(closes, !screen.Holds(world));
        // The map says what closes it.
        if (!closes) Assert.Contains("ANY KEY OR CLICK TO GO ON", WordsOf(c => screen.Draw(c, View)));
    }

    [Fact]
    public void The_practice_and_records_pages_share_one_trainer_switch()
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var dev = new FakeDevices();
        // Both pages hold this one object. The practice page is never sent the key, so its switch
        // can only have changed through the shared choice.
        var choice = new TrainerChoice();
        var records = new RecordsScreen(world, tmp.Path, dev, () => View) { TrainerChoice = choice };
        var practice = new PracticePage(world, tmp.Path, dev, () => View) { TrainerChoice = choice };
        records.Open();
        // One read without a key comes first, so the T below is tapped on a page that is already
        // open and being read.
        records.Read(dev, View, 1.0 / 60);
        dev.Tap(Key.T);
        records.Read(dev, View, 1.0 / 60);
        Assert.False(records.Trainer);
        // Checked before the practice page is opened, then once more in its drawn words
        // afterwards.
        Assert.False(practice.Trainer);
        practice.Open();
        Assert.Contains("TRAINER OFF  (T)", WordsOf(c => practice.Draw(c, View)));
    }

    [Fact]
    public void Records_names_the_ship_as_the_hangar_does_and_no_index()
    {
        using var tmp = new TempFolder();
        var session = RecordingTests.SessionReplays;
        // Each replay is written as a copy with this program's version text, under the name the
        // replay library gives it, so the page finds files like those of a played game.
        foreach (var r in session)
            ReplayFile.Write(r with { ProgramVersion = Starsign.Cli.CommandLine.VersionText }, Path.Combine(tmp.Path, ReplayLibrary.NameFor(r)));
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var records = new RecordsScreen(world, tmp.Path, new FakeDevices(), () => View);
        records.Open();
        var until = DateTime.UtcNow.AddSeconds(20);
        // The page fills in while the test waits, with Holds called between short sleeps. After 20
        // seconds the loop gives up, and the NotNull check below fails where the test would
        // otherwise hang.
        while (records.Showing is null && DateTime.UtcNow < until)
        {
            records.Holds(world);
            Thread.Sleep(10);
        }
        // Showing gives the ship as an index into ShipDesigns.All, which is exactly the number
        // that must not reach the player.
        var (ship, _) = Assert.NotNull(records.Showing);
        var words = WordsOf(c => records.Draw(c, View));
        Assert.Contains(Starsign.Game.Scene.ShipDesigns.All[ship].Name.ToUpperInvariant(), words);
        Assert.DoesNotContain(words, w => System.Text.RegularExpressions.Regex.IsMatch(w, @"SHIP \d"));
    }

    [Fact]
    public void The_advert_names_its_ship_as_the_hangar_does()
    {
        // Covers each design in the list, so a ship added later is tested without a change here.
        // Its words start with the name and may hold no digit, so a name with a digit in it would
        // fail as well.
        for (int i = 0; i < Starsign.Game.Scene.ShipDesigns.All.Count; i++)
        {
            var words = DesktopRewardedVideo.PromotedWords(i);
            Assert.StartsWith(Starsign.Game.Scene.ShipDesigns.All[i].Name.ToUpperInvariant() + ":", words);
            Assert.DoesNotMatch(@"\d", words);
        }
    }

    [Fact]
    public void The_summary_counts_laps_as_the_runs_lap_label_does()
    {
        var rig = new DeskRig(seed: 4);
        // The layer is attached before the run starts, so it is there for the whole run it sums
        // up.
        var effects = EffectLayer.Attach(rig.World);
        rig.StartRun();
        // The label is taken while the run is on, before the clicks that end it, and serves as the
        // expected text in the summary.
        var hud = rig.World.Find("LapText")!.Text!.Text;
        rig.World.Input.QueueClick(Names.PauseButton);
        // Steps follow each of the first two clicks so that the menu and then the question are
        // there before the next button is clicked.
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitToTitleButton);
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitYesButton);
        Assert.True(rig.StepUntil(() => effects.SummaryShown, 600));
        var canvas = new WordsCanvas();
        effects.DrawOverInterface(canvas);
        // Exactly one picture may begin with TIME; the lap label must stand in it word for word,
        // set off by three spaces on each side.
        var line = Assert.Single(canvas.Words, w => w.StartsWith("TIME ", StringComparison.Ordinal));
        Assert.Contains("   " + hud + "   ", line);
    }

    [Fact]
    public void Records_counts_laps_as_the_runs_lap_label_does()
    {
        using var tmp = new TempFolder();
        foreach (var r in RecordingTests.SessionReplays)
            ReplayFile.Write(r with { ProgramVersion = Starsign.Cli.CommandLine.VersionText }, Path.Combine(tmp.Path, ReplayLibrary.NameFor(r)));
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var records = new RecordsScreen(world, tmp.Path, new FakeDevices(), () => View);
        records.Open();
        var until = DateTime.UtcNow.AddSeconds(20);
        // Waiting for Showing alone is not enough here: runs still being checked could change the
        // rows, so the count of those being checked must reach zero too.
        while ((records.Showing is null || records.Checking > 0) && DateTime.UtcNow < until)
        {
            records.Holds(world);
            Thread.Sleep(10);
        }
        var (_, runs) = Assert.NotNull(records.Showing);
        // The elements are kept whole, unlike in WordsOf, because the column is found by position.
        var list = new ScreenList { Recording = true };
        records.Draw(new RecordingPageCanvas(list) { View = View }, View);
        var elements = list.Elements.ToList();
        // The LAP column's numbers end at x 138 (their shadow a pixel further), one a row, in the rows' order.
        var header = elements.Single(e => e.Text.Contains("LAP", StringComparison.Ordinal));
        // Picks texts below the header that are made of ASCII digits only and whose right edge
        // lies between 137.5 and 139.5. Moving the column means changing these bounds, and the
        // count check below shows when they no longer fit.
        var column = elements.Where(e => e.Rect.Y > header.Rect.Bottom && e.Text.Length > 0 && e.Text.All(char.IsAsciiDigit)
                                         && e.Rect.Right is > 137.5f and < 139.5f).Select(e => e.Text).ToList();
        Assert.Equal(runs.Count, column.Count);
        for (int i = 0; i < runs.Count; i++)
        {
            // The lap label as the run is lost: the laps it completed, followed by " :LAP".
            var played = RecordingTests.NewWorld();
            // Each row's own replay is played again in a new world, which gives the label to
            // compare without trusting the page's figures.
            var player = new ReplayPlayer(runs[i].Replay!);
            player.Begin(played);
            string? label = null;
            GameEvents.Of(played).Listen((in GameEvent e) =>
            {
                // Only the first loss sets the label, read during the event itself. A replay that
                // ends with no loss leaves it null, and the type check below then fails.
                if (e.Kind == GameEventKind.RunLost) label ??= played.Find("LapText")!.Text!.Text;
            });
            while (!player.Done && label is null) player.Step(played);
            // For example, a column value of 0 must match a label of "0 :LAP".
            Assert.Equal(Assert.IsType<string>(label), column[i] + " :LAP");
        }
    }

    [Fact]
    public void The_practice_page_and_the_hit_map_count_laps_as_the_runs_lap_label_does()
    {
        // A fight of the first lap: the run's label then reads "0 :LAP".
        var (world, screen, run) = Flying();
        Assert.Equal("0 :LAP", world.Find("LapText")!.Text!.Text);
        run.FightEnded!(FightWith(false, new Vector2(0, -3)));
        Assert.True(screen.Holds(world));
        Assert.Contains("LEO   0 :LAP   NOT BEATEN", WordsOf(c => screen.Draw(c, View)));

        // Beaten on the first two laps: the page's LAP column reads 0 and 1, as the label did at each fight.
        using var tmp = new TempFolder();
        var store = new MemorySettings();
        // These two settings are enough for the page to list LEO twice, once for each lap.
        store.SetInt("Boss5", 1);
        store.SetInt("MaxLap", 1);
        var home = GameWorld.Create(store);
        home.LoadSceneNow(StarsignGame.FirstScene);
        var page = new PracticePage(home, tmp.Path, new FakeDevices(), () => View);
        page.Open();
        var words = WordsOf(c => page.Draw(c, View));
        // For each LEO the next word drawn is taken as its lap, so this depends on the page
        // drawing the lap straight after the sign.
        var laps = words.Select((w, i) => (w, i)).Where(x => x.w == "LEO").Select(x => words[x.i + 1]).ToList();
        Assert.Equal(["0", "1"], laps);
    }

    /// <summary>The screen in words as the window lists it: the scene and its layers, then one of the window's screens over it.</summary>
    private static List<Starsign.Tests.Screen.ScreenDumpTests.Element> ScreenOf(World world, IWindowMode screen)
    {
        // One list takes both drawings, the scene first and the screen after it, so overlaps
        // between the two can be judged together.
        var list = new ScreenList { Recording = true };
        new CanvasPainter().Paint(world, null, null, null, list);
        screen.Draw(new RecordingPageCanvas(list) { View = View }, View);
        return list.Elements.Select(e => new Starsign.Tests.Screen.ScreenDumpTests.Element(e.What, e.Text, [e.Rect.X, e.Rect.Y, e.Rect.Width, e.Rect.Height], e.Path)).ToList();
    }

    [Theory]
    [InlineData("practice")]
    [InlineData("daily")]
    public void The_runs_label_lies_under_the_pause_menu_never_over_it(string kind)
    {
        World world;
        IWindowMode screen;
        string label;
        if (kind == "practice")
        {
            (world, var practice, _) = Flying();
            (screen, label) = (practice, PracticeScreen.Label);
        }
        else
        {
            world = GameWorld.Create(new MemorySettings());
            world.LoadSceneNow(StarsignGame.FirstScene);
            var day = new DateOnly(2027, 1, 3);
            Starsign.Run.RunDirector.Of(world).StartDaily(day, StarsignGame.FirstScene);
            screen = new Starsign.Run.DailyButton(world, new FakeDevices(), () => View);
            label = "DAILY " + DailyRules.Text(day);
        }
        // At most 240 frames, four seconds at this step, are given to reach the run; a world
        // already in it skips the loop. Two more seconds follow, and the assertion after them
        // fails if the run never began or has ended.
        for (int i = 0; i < 240 && !GameStatus.InRun(world); i++) world.Frame(1.0 / 60, default);
        for (int i = 0; i < 120; i++) world.Frame(1.0 / 60, default);
        Assert.True(GameStatus.InRun(world));
        // Flying, the label is in sight.
        Assert.Contains(ScreenOf(world, screen), e => e.Text == label);

        world.Input.QueueClick(Names.PauseButton);
        // The click is only queued, and two frames pass before the pause is checked.
        world.Frame(1.0 / 60, default);
        world.Frame(1.0 / 60, default);
        Assert.True(GameStatus.Paused(world));
        var paused = ScreenOf(world, screen);
        Assert.Contains(paused, e => e.Text == "RESUME");
        // RESUME shows the menu was listed, so an empty list of faults cannot come from a menu
        // that was missing. The faults are joined into the message to name what overlaps.
        var faults = Starsign.Tests.Screen.LayoutRules.Faults(paused);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
