/*
 * Checks the statistics panel: the counts on its labels, the signs that turn green for a full pair
 * of relics, and the slide in and out. StatsRig takes the stored settings first and then loads the
 * scene, because the panel fills its labels during that load; values stored later would not show
 * in these checks. Most tests therefore seed the settings, build the rig and read the labels at
 * once, without running a frame. Only the slide tests step the runner. ReadLog wraps the settings
 * to show which keys the panel asks for.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Presentation;

/// <summary>The statistics panel with its sixteen labels, over settings seeded by the test.</summary>
internal sealed class StatsRig
{
    /// <summary>
    /// Each name serves as the child object's name and as the prefix of its text, as in "Aries:
    /// 0x", so the spelling here must match the panel's labels exactly.
    /// </summary>
    public static readonly string[] Signs =
        ["Aries", "Taurus", "Gemini", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagitarius", "Capricorn", "Aquario", "Pisces"];

    /// <summary>
    /// Differs from the green of a complete pair, so a label the panel left uncoloured can be told
    /// from one it changed.
    /// </summary>
    public static readonly Color SceneColour = new(0.8f, 0.7f, 0.2f, 1);

    public StatsRig(IStoredSettings settings, Vector3? panelAt = null)
    {
        World = new World(settings, seed: 3);
        World.Scenes.Register("Stats", w =>
        {
            var panel = w.CreateObject(Names.StatsUI);
            panel.LocalPosition = panelAt ?? new Vector3(800, 120, 0);
            var s = panel.Add<statsMenuScript>();
            TextLabel Label(string name)
            {
                // The text names its own label, so a test can see whether the panel wrote to it:
                // AllObjects keeps "scene text of AllObjects" until all relics are held.
                var l = panel.AddChild(name).AddText("scene text of " + name);
                l.Color = SceneColour;
                return l;
            }
            s.Aries = Label("Aries"); s.Taurus = Label("Taurus"); s.Gemini = Label("Gemini"); s.Cancer = Label("Cancer");
            s.Leo = Label("Leo"); s.Virgo = Label("Virgo"); s.Libra = Label("Libra"); s.Scorpio = Label("Scorpio");
            s.Sagitarius = Label("Sagitarius"); s.Capricorn = Label("Capricorn"); s.Aquario = Label("Aquario");
            s.Pisces = Label("Pisces"); s.total = Label("total"); s.enemies = Label("enemies"); s.MaxLap = Label("MaxLap");
            s.AllObjects = Label("AllObjects");
        });
        // The constructor returns with the labels already filled, so whatever a test wants shown
        // must be in the settings passed to it.
        World.LoadSceneNow("Stats");
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }
    public HeadlessRunner Runner { get; }
    public SceneObject PanelObject => World.Find(Names.StatsUI)!;
    public statsMenuScript Panel => PanelObject.Require<statsMenuScript>();
    public TextLabel Label(string name) => PanelObject.FindChild(name)!.Text!;

    /// <summary>
    /// Builds the 24 keys of a full collection, two for each of twelve bosses, all set to 1. It
    /// returns a new dictionary each time, so a test may spoil one entry without touching another
    /// test.
    /// </summary>
    public static Dictionary<string, int> AllRelics()
    {
        var keys = new Dictionary<string, int>();
        // Numbers 2 and 12 are left out, since Gemini and Pisces are kept under 3 and 13. The keys
        // do not collide: boss 1 gives O10 and O11, boss 10 gives O100 and O101.
        foreach (var boss in new[] { 0, 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13 })
        {
            keys["O" + boss + "0"] = 1;
            keys["O" + boss + "1"] = 1;
        }
        return keys;
    }
}

/// <summary>Settings that remember which keys were read.</summary>
internal sealed class ReadLog(IStoredSettings inner) : IStoredSettings
{
    /// <summary>
    /// Filled by HasKey and GetInt alike, so it does not matter which of them the panel uses to
    /// look at a key. A key may appear more than once.
    /// </summary>
    public readonly List<string> Reads = new();
    public bool HasKey(string key) { Reads.Add(key); return inner.HasKey(key); }
    public int GetInt(string key, int defaultValue = 0) { Reads.Add(key); return inner.GetInt(key, defaultValue); }
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => inner.Snapshot();
}

public sealed class StatsMenuTests
{
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>
    /// Covers a fresh player: missing keys count as 0, and the zero is written out instead of
    /// leaving the scene text. AllObjects is the exception and is not rewritten.
    /// </summary>
    [Fact]
    public void With_nothing_stored_every_count_reads_zero_and_nothing_turns_green()
    {
        var rig = new StatsRig(new MemorySettings());
        foreach (var sign in StatsRig.Signs)
        {
            Assert.Equal(sign + ": 0x", rig.Label(sign).Text);
            Assert.Equal(StatsRig.SceneColour, rig.Label(sign).Color);
        }
        Assert.Equal("TOTAL BOSSES: 0x", rig.Label("total").Text);
        Assert.Equal("Meteors: 0x", rig.Label("enemies").Text);
        Assert.Equal("MAX LAPS: 0x", rig.Label("MaxLap").Text);
        Assert.Equal("scene text of AllObjects", rig.Label("AllObjects").Text);
        Assert.False(rig.Panel.AllObjs);
    }

    /// <summary>
    /// The last column is the expected total. Boss counters feed it, while meteors and laps do not,
    /// so those rows expect 0. A negative count is shown as stored.
    /// </summary>
    [Theory]
    [InlineData("Boss0", 3, "Aries", "Aries: 3x", 3)]
    [InlineData("Boss1", 12, "Taurus", "Taurus: 12x", 12)]
    [InlineData("Boss3", 1, "Gemini", "Gemini: 1x", 1)]
    [InlineData("Boss10", 7, "Capricorn", "Capricorn: 7x", 7)]
    [InlineData("Boss13", 2, "Pisces", "Pisces: 2x", 2)]
    [InlineData("enemies", 5000, "enemies", "Meteors: 5000x", 0)]
    [InlineData("MaxLap", -2, "MaxLap", "MAX LAPS: -2x", 0)]
    // The first boss of a pair has no counter of its own: nothing reads these.
    [InlineData("Boss2", 5, "Gemini", "Gemini: 0x", 0)]
    [InlineData("Boss12", 5, "Pisces", "Pisces: 0x", 0)]
    public void Each_label_shows_its_prefix_its_stored_count_and_an_x(string key, int value, string label, string text, int total)
    {
        var rig = new StatsRig(new MemorySettings([new(key, value)]));
        Assert.Equal(text, rig.Label(label).Text);
        Assert.Equal("TOTAL BOSSES: " + total + "x", rig.Label("total").Text);
    }

    [Fact]
    public void The_pairs_count_under_their_second_boss_and_add_up_in_the_total()
    {
        var rig = new StatsRig(new MemorySettings([new("Boss3", 1), new("Boss13", 2)]));
        Assert.Equal("Gemini: 1x", rig.Label("Gemini").Text);
        Assert.Equal("Pisces: 2x", rig.Label("Pisces").Text);
        Assert.Equal("TOTAL BOSSES: 3x", rig.Label("total").Text);
    }

    /// <summary>
    /// The sum is 2147483652, which a plain 32-bit addition would wrap to -2147483644; the panel
    /// has to hold it at the largest int instead.
    /// </summary>
    [Fact]
    public void A_total_past_the_32_bit_limit_stops_there()
    {
        var rig = new StatsRig(new MemorySettings([new("Boss0", int.MaxValue), new("Boss1", 5)]));
        Assert.Equal("TOTAL BOSSES: 2147483647x", rig.Label("total").Text);
    }

    [Fact]
    public void The_total_adds_all_twelve_counters()
    {
        var keys = new[] { "Boss0", "Boss1", "Boss3", "Boss4", "Boss5", "Boss6", "Boss7", "Boss8", "Boss9", "Boss10", "Boss11", "Boss13" };
        // The counters get 1 to 12, which add up to 78, so leaving out any one of them changes the
        // sum. Boss9 is ninth in the list because Boss2 is skipped, hence 9 for Sagitarius.
        var rig = new StatsRig(new MemorySettings(keys.Select((k, i) => new KeyValuePair<string, int>(k, i + 1))));
        Assert.Equal("TOTAL BOSSES: 78x", rig.Label("total").Text);
        Assert.Equal("Sagitarius: 9x", rig.Label("Sagitarius").Text);
    }

    /// <summary>
    /// Only the exact value 1 counts, so a 2 in either place leaves the sign as it was. The last
    /// row completes boss 10 and half of boss 11: Capricorn turns green and Aquario does not.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("O00=1", "")]
    [InlineData("O01=1", "")]
    [InlineData("O00=1 O01=1", "Aries")]
    [InlineData("O00=1 O01=2", "")]
    [InlineData("O00=2 O01=1", "")]
    [InlineData("O30=1 O31=1 O130=1 O131=1", "Gemini Pisces")]
    [InlineData("O100=1 O101=1 O110=1", "Capricorn")]
    public void A_sign_turns_green_only_when_both_its_relic_keys_hold_one(string stored, string greenSigns)
    {
        // Turns a row such as "O00=1 O01=1" into key and value pairs. Empty entries are dropped,
        // so an empty row means nothing stored instead of failing on a missing value.
        var keys = stored.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(p => new KeyValuePair<string, int>(p[0], int.Parse(p[1])));
        var rig = new StatsRig(new MemorySettings(keys));
        var green = greenSigns.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var sign in StatsRig.Signs)
            Assert.Equal(green.Contains(sign) ? Green : StatsRig.SceneColour, rig.Label(sign).Color);
        Assert.False(rig.Panel.AllObjs);
        Assert.Equal("scene text of AllObjects", rig.Label("AllObjects").Text);
    }

    [Fact]
    public void All_twenty_four_relics_turn_every_sign_green_and_say_so()
    {
        var rig = new StatsRig(new MemorySettings(StatsRig.AllRelics()));
        foreach (var sign in StatsRig.Signs) Assert.Equal(Green, rig.Label(sign).Color);
        Assert.True(rig.Panel.AllObjs);
        Assert.Equal("All Objects: YES", rig.Label("AllObjects").Text);
    }

    /// <summary>
    /// Spoils either the first or the second key of a pair, with a value below or above 1. Eleven
    /// complete signs must not be enough for AllObjs.
    /// </summary>
    [Theory]
    [InlineData("O131", 2, "Pisces")]
    [InlineData("O00", 0, "Aries")]
    [InlineData("O50", 2, "Leo")]
    public void One_incomplete_pair_keeps_the_scene_text_while_the_other_eleven_are_green(string key, int value, string incomplete)
    {
        var keys = StatsRig.AllRelics();
        keys[key] = value;
        var rig = new StatsRig(new MemorySettings(keys));
        foreach (var sign in StatsRig.Signs)
            Assert.Equal(sign == incomplete ? StatsRig.SceneColour : Green, rig.Label(sign).Color);
        Assert.False(rig.Panel.AllObjs);
        Assert.Equal("scene text of AllObjects", rig.Label("AllObjects").Text);
    }

    /// <summary>
    /// O00 is absent, so the first sign must stop there and not ask for O01. The pair O10 and O11
    /// is the counterpart: its first key holds 1, so the second must be read.
    /// </summary>
    [Fact]
    public void The_second_relic_key_is_read_only_when_the_first_holds_one()
    {
        var reads = new ReadLog(new MemorySettings([new("O10", 1), new("O11", 1)]));
        _ = new StatsRig(reads);
        Assert.DoesNotContain("O01", reads.Reads);
        Assert.Contains("O00", reads.Reads);
        Assert.Contains("O11", reads.Reads);
    }

    [Fact]
    public void The_panel_slides_from_800_to_0_in_sixteen_seconds_and_ignores_StatsOff_on_the_way()
    {
        var rig = new StatsRig(new MemorySettings(), new Vector3(800, 120, 5));
        var panel = rig.Panel;
        panel.StatsOn();
        rig.Runner.Step(default);
        Assert.Equal(0f, rig.PanelObject.Position.Z);
        // One step at 50 units a second and 60 frames a second moves the panel 0.8333, to about
        // 799.167. The depth goes from 5 to 0 in that same first step.
        Assert.Equal(800f - 50f * (float)HeadlessRunner.FrameSeconds, rig.PanelObject.Position.X, 0.0001f);
        Assert.Equal(120f, rig.PanelObject.Position.Y);

        // Starts at 1 because the step above already belongs to the slide. The bound of 2000 keeps
        // the loop from running on if the panel never arrives.
        int frames = 1;
        while (panel.StatsOpening && frames < 2000)
        {
            // After 300 frames the panel has covered 250 of its 800 units, well away from both
            // ends, so the call falls in the middle of the slide.
            if (frames == 300)
            {
                panel.StatsOff();
                Assert.False(panel.StatsClosing);
            }
            rig.Runner.Step(default);
            frames++;
        }
        // 16 s at 60 frames a second; the arrival test may end the slide a hair before 0.
        Assert.Equal(960, frames);
        Assert.Equal(0f, rig.PanelObject.Position.X, 0.0316f);
        Assert.False(panel.StatsClosing);

        // Shown: a further StatsOn is cleared by the next step, without moving.
        panel.StatsOn();
        rig.Runner.Step(default);
        Assert.False(panel.StatsOpening);

        panel.StatsOff();
        Assert.True(panel.StatsClosing);
        rig.Runner.Step(default);
        // The same rule in the other direction: an opening asked for while closing is dropped, not
        // queued, and the panel goes on to its starting place.
        panel.StatsOn();
        Assert.False(panel.StatsOpening);
        Assert.True(new HeadlessRunner(rig.World).RunUntil(_ => !panel.StatsClosing, 1000));
        Assert.Equal(800f, rig.PanelObject.Position.X, 0.0316f);
        Assert.Equal(120f, rig.PanelObject.Position.Y);
    }

    /// <summary>
    /// The request is accepted but no distance is covered: thirty frames at scale 0 leave X exactly
    /// at 800 and StatsOpening still set, ready to go on when time does.
    /// </summary>
    [Fact]
    public void The_slide_stands_still_at_time_scale_zero()
    {
        var rig = new StatsRig(new MemorySettings());
        rig.Panel.StatsOn();
        rig.World.Time.TimeScale = 0;
        for (int i = 0; i < 30; i++) rig.Runner.Step(default);
        Assert.Equal(800f, rig.PanelObject.Position.X);
        Assert.True(rig.Panel.StatsOpening);
    }
}
