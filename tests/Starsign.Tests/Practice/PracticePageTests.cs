/*
 * Checks which fights the practice page offers from stored settings, which recorded frame a fight
 * starts from, and what lets a press or the key open the page. The opening tests share one
 * pattern: a world over in-memory settings, scripted devices, and a page pointed at a temporary
 * folder. The world is stepped first, input is then placed on the devices, and page.Holds(world)
 * reads that input, so its result and IsOpen mean something only after the call. Drawing is
 * checked apart from input, by searching a recorded list of draw items for the page's title.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Ads;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Ui;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Practice;

/// <summary>The PRACTICE page: the fights offered from the stored progress, and where each starts from.</summary>
public class PracticePageTests
{
    [Theory]
    [InlineData(new string[0], 0, new string[0])]
    [InlineData(new[] { "Boss5=2" }, 0, new[] { "Leo 1" })]
    // Gemini and Pisces count on the second of their pair.
    [InlineData(new[] { "Boss2=1", "Boss3=1", "Boss13=4" }, 0, new[] { "Gemini 1", "Pisces 1" })]
    [InlineData(new[] { "Boss0=3", "Boss1=1" }, 2, new[] { "Aries 1", "Taurus 1", "Aries 2", "Taurus 2", "Aries 3", "Taurus 3" })]
    [InlineData(new[] { "Boss0=0", "Boss12=5" }, 0, new string[0])]
    public void Every_beaten_boss_is_offered_on_each_lap_reached(string[] stored, int maxLap, string[] offered)
    {
        // Each string is cut at its equals sign, so "Boss2=1" is stored as key Boss2 with the
        // integer 1.
        var settings = new MemorySettings(stored.Select(s => s.Split('=')).Select(p => new KeyValuePair<string, int>(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))));
        // A zero leaves MaxLap out of the settings altogether, so those cases also cover a player
        // with no such key.
        if (maxLap > 0) settings.SetInt("MaxLap", maxLap);
        // Order counts in this comparison: laps run outermost and signs within them. MaxLap 2
        // gives laps 1 to 3 for both signs, although Boss0 holds 3 and Boss1 holds 1.
        Assert.Equal(offered, PracticePage.Beaten(settings).Select(r => $"{r.Sign} {r.Lap}"));
    }

    [Fact]
    public async Task A_fight_a_recorded_run_reached_starts_from_that_run_and_the_others_from_the_pilot()
    {
        using var tmp = new TempFolder();
        // The with expression makes a copy, so the session replay that other tests share keeps its
        // own version.
        var run = RecordingTests.SessionReplays[0] with { ProgramVersion = Starsign.Cli.CommandLine.VersionText };
        ReplayFile.Write(run, tmp[ReplayLibrary.NameFor(run)]);
        // The expected frame is worked out from the same run instead of being written in as a
        // number.
        var reached = BossEntries.Of(run, RecordingTests.NewWorld);
        Assert.NotEmpty(reached);

        var mine = new MemorySettings();
        // Both fights are stored as beaten, so the different answers below come from the recorded
        // run and not from the progress.
        mine.SetInt("Boss0", 1);
        mine.SetInt("Boss11", 1);
        var world = GameWorld.Load(mine);
        var page = new PracticePage(world, tmp.Path, new FakeDevices(), () => ViewMapping.For(540, 960));
        page.Open();
        // The folder is read asynchronously, so FromRun is asked only once the scan has finished.
        await page.Scanning;
        var aries = page.FromRun("Aries", 1);
        Assert.NotNull(aries);
        Assert.Equal(reached.First(e => e.Sign == "Aries").Frame, aries.TakeOver);
        Assert.Equal(PracticeStart.FromBestRun, aries.From);
        // The careless pilot's run never met Aquarius: the pilot will fly a fresh run there.
        Assert.DoesNotContain(reached, e => e.Sign == "Aquarius");
        Assert.Null(page.FromRun("Aquarius", 1));
    }

    [Theory]
    [InlineData(false, null, true)]
    // CONTROLS, the replays or RECORDS over the start screen.
    [InlineData(true, null, false)]
    [InlineData(false, "OptionsUI", false)]
    [InlineData(false, "StatsUI", false)]
    public void The_practice_button_takes_a_press_only_on_the_bare_start_screen(bool covered, string? panel, bool opens)
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Load(new MemorySettings());
        var devices = new FakeDevices();
        var view = ViewMapping.For(540, 960);
        var page = new PracticePage(world, tmp.Path, devices, () => view) { Covered = () => covered };
        // At 1/60 s a frame this is two seconds, long enough for the curtain to be gone before the
        // press.
        for (int i = 0; i < 120; i++) world.Frame(FixedStepClock.FrameSeconds, default);
        if (panel is not null)
        {
            // Either script is handled as a SlidingPanel, so the same StatsOn call opens whichever
            // panel the case names.
            SlidingPanel slide = panel == "StatsUI" ? world.Find(panel)!.Get<statsMenuScript>()! : world.Find(panel)!.Get<optionsMenuScript>()!;
            slide.StatsOn();
            for (int i = 0; i < 5; i++) world.Frame(FixedStepClock.FrameSeconds, default);
        }
        // The middle of the button, bottom right of the canvas.
        devices.Mouse = new Vector2(view.OffsetX + 228 * view.Scale, view.OffsetY + 446 * view.Scale);
        devices.MousePresses = 1;
        Assert.Equal(opens, page.Holds(world));
        Assert.Equal(opens, page.IsOpen);
    }

    [Theory]
    [InlineData(false, true)]
    // Bound by the player on the CONTROLS page, the key does only that.
    [InlineData(true, false)]
    public void Its_key_opens_the_page_from_the_start_screen_unless_the_player_bound_it(bool bound, bool opens)
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Load(new MemorySettings());
        var devices = new FakeDevices();
        var page = new PracticePage(world, tmp.Path, devices, () => ViewMapping.For(540, 960)) { KeyBound = k => bound && k == PracticePage.OpenKey };
        for (int i = 0; i < 120; i++) world.Frame(FixedStepClock.FrameSeconds, default);
        // A call with no input proves the page is still closed, so a true result below can only
        // come from the tap.
        Assert.False(page.Holds(world));
        devices.Tap(PracticePage.OpenKey);
        Assert.Equal(opens, page.Holds(world));
    }

    /// <summary>An advert that is up for as long as the test says.</summary>
    private sealed class AdvertUp : RewardedVideoBase
    {
        public override void LoadAd(AdRequest request, string adUnitId) { }
        public override bool IsLoaded() => true;
        public override void Show() { }
        /// <summary>
        /// This stays true whatever is called, so the advert comes down only when the test replaces
        /// world.Ads.
        /// </summary>
        public override bool IsShowing => true;
    }

    [Theory]
    [InlineData("advert")]
    [InlineData("curtain")]
    public void Under_the_advert_or_the_curtain_the_practice_button_is_not_drawn_and_its_key_opens_nothing(string cover)
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Load(new MemorySettings());
        var devices = new FakeDevices();
        var view = ViewMapping.For(540, 960);
        var page = new PracticePage(world, tmp.Path, devices, () => view);
        var screen = new ScreenList { Recording = true };
        var canvas = new RecordingPageCanvas(screen) { View = view };
        bool Drawn()
        {
            // Items from an earlier draw would otherwise still be found, and the answer would not
            // be about this one.
            screen.Clear();
            page.Draw(canvas, view);
            return Enumerable.Range(0, screen.Count).Any(i => screen[i].Text == PracticePage.Title);
        }
        // The curtain lifts in about a second: before that it covers the start screen.
        int frames = cover == "curtain" ? 5 : 120;
        for (int i = 0; i < frames; i++) world.Frame(FixedStepClock.FrameSeconds, default);
        // The advert goes up after the 120 frames, when the curtain has lifted, so it is the one
        // cover being tested.
        if (cover == "advert") world.Ads = new AdvertUp();
        Assert.False(Drawn());
        devices.Tap(PracticePage.OpenKey);
        Assert.False(page.Holds(world));
        Assert.False(page.IsOpen);

        if (cover == "advert") world.Ads = new SimulatedRewardedVideo();
        for (int i = 0; i < 120; i++) world.Frame(FixedStepClock.FrameSeconds, default);
        // This also proves that the search can find the title, so the false result above was not a
        // search that never matches.
        Assert.True(Drawn());
    }
}
