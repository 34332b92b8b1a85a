/*
 * Checks the small on-screen behaviours of the game: the sliding options panel, the pause button,
 * the wrapping star layer, the link button and a diagnostic component. Each test describes its own
 * scene in a lambda, which EngineFixture builds into a world, and then finds the objects by name.
 * It calls the component's methods directly, in place of a click, and advances frames where the
 * behaviour needs time. Results are read from positions, flags, the time scale, or what the
 * application and the log have recorded.
 */
using System.Numerics;
using Starsign.Engine.Resources;
using Starsign.Game.Ui;
using Starsign.Tests.Engine;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Presentation;

public sealed class OptionsMenuTests
{
    /// <summary>
    /// Places the panel off to the left, with a depth of 3 that the slide must bring to 0 and a
    /// height of 40 that it must keep. Without the label, MaxScore is null, which the panel has to
    /// put up with.
    /// </summary>
    private static EngineFixture Options(bool withMaxScore = true) => new(w =>
    {
        var label = w.CreateObject("MaxScore");
        label.AddText("MAX SCORE");
        var panel = w.CreateObject(Names.OptionsUI);
        panel.LocalPosition = new Vector3(-600, 40, 3);
        panel.Add<optionsMenuScript>().MaxScore = withMaxScore ? label : null;
    });

    private static optionsMenuScript Panel(EngineFixture rig) => rig.World.Find(Names.OptionsUI)!.Require<optionsMenuScript>();

    /// <summary>
    /// Walks through one full cycle. StatsOn and StatsOff act at once on the label and raise a
    /// flag, and the frames that follow do the moving. While one direction is under way, a call for
    /// the other must change neither the flags nor the label.
    /// </summary>
    [Fact]
    public void Opening_hides_the_best_score_and_closing_shows_it_again_before_the_slide_back()
    {
        var rig = Options();
        var panel = Panel(rig);
        var maxScore = panel.MaxScore!;
        rig.Frames(1);

        panel.StatsOn();
        Assert.False(maxScore.ActiveSelf);
        Assert.True(panel.StatsOpening);
        rig.Frames(10);

        // Ignored while opening: the label stays hidden.
        panel.StatsOff();
        Assert.False(maxScore.ActiveSelf);
        Assert.False(panel.StatsClosing);

        // The frame limit turns a slide that never arrives into a failed assertion instead of an
        // endless loop.
        Assert.True(rig.Runner.RunUntil(_ => !panel.StatsOpening, 1000));
        // Arrival may be declared slightly short of the target, so X gets a tolerance, while the
        // depth must be exactly 0.
        Assert.Equal(0f, panel.SceneObject.Position.X, 0.0316f);
        Assert.Equal(0f, panel.SceneObject.Position.Z);

        panel.StatsOff();
        Assert.True(maxScore.ActiveSelf);
        Assert.True(panel.StatsClosing);

        // A back key press while closing is ignored: the label stays shown.
        rig.Frames(5);
        panel.StatsOn();
        Assert.True(maxScore.ActiveSelf);
        Assert.False(panel.StatsOpening);

        Assert.True(rig.Runner.RunUntil(_ => !panel.StatsClosing, 1000));
        // The way back ends at the place the scene gave the panel, so that starting X has to be
        // remembered when the slide begins.
        Assert.Equal(-600f, panel.SceneObject.Position.X, 0.0316f);
        Assert.Equal(40f, panel.SceneObject.Position.Y);
    }

    [Fact]
    public void Opening_again_while_shown_hides_the_label_and_leaves_the_panel_in_place()
    {
        var rig = Options();
        var panel = Panel(rig);
        panel.StatsOn();
        Assert.True(rig.Runner.RunUntil(_ => !panel.StatsOpening, 1000));
        var shownAt = panel.SceneObject.Position;
        // Switched on by hand so that the second StatsOn has something to hide; the first call had
        // already hidden it.
        panel.MaxScore!.SetActive(true);

        panel.StatsOn();
        Assert.False(panel.MaxScore.ActiveSelf);
        rig.Frames(3);
        Assert.False(panel.StatsOpening);
        // Compared exactly: a panel that came to rest a little short of 0 must not be nudged
        // further by the second opening.
        Assert.Equal(shownAt, panel.SceneObject.Position);
    }

    /// <summary>
    /// Covers two kinds of absence: a reference that was never set, and one that still points to an
    /// object the world has destroyed. A plain null test catches only the first.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_missing_or_removed_best_score_label_is_skipped_and_the_panel_still_slides(bool withLabel, bool destroyLabel)
    {
        var rig = Options(withLabel);
        var panel = Panel(rig);
        rig.Frames(1);
        if (destroyLabel) rig.World.Destroy(panel.MaxScore!);
        panel.StatsOn();
        Assert.True(rig.Runner.RunUntil(_ => !panel.StatsOpening, 1000));
        panel.StatsOff();
        Assert.True(rig.Runner.RunUntil(_ => !panel.StatsClosing, 1000));
        Assert.Equal(-600f, panel.SceneObject.Position.X, 0.0316f);
    }

    /// <summary>
    /// Quitting only raises a flag on the application object, so the test can read it afterwards.
    /// </summary>
    [Fact]
    public void Quit_asks_the_application_to_end()
    {
        var rig = Options();
        Assert.False(rig.World.App.QuitRequested);
        Panel(rig).QuitTheGame();
        Assert.True(rig.World.App.QuitRequested);
    }
}

public sealed class PauseButtonTests
{
    /// <summary>
    /// Tests recognise pictures by Name. The scene's own sprite is a third one, so a press that
    /// changed nothing would not pass for Pause or Play.
    /// </summary>
    private static readonly Sprite PauseSprite = new("Pause", 1, 1, new byte[4]);
    private static readonly Sprite PlaySprite = new("Play", 1, 1, new byte[4]);
    private static readonly Sprite SceneSprite = new("Scene", 1, 1, new byte[4]);

    [Theory]
    [InlineData(1, 0f, "Play")]
    [InlineData(2, 1f, "Pause")]
    [InlineData(3, 0f, "Play")]
    [InlineData(4, 1f, "Pause")]
    public void Each_press_toggles_time_and_picture(int presses, float timeScale, string sprite)
    {
        var rig = new EngineFixture(w =>
        {
            var o = w.CreateObject(Names.PauseButton);
            o.AddImage(SceneSprite);
            var p = o.Add<pauseButtonScript>();
            p.Pause = PauseSprite;
            p.Play = PlaySprite;
        });
        var button = rig.World.Find(Names.PauseButton)!;
        // An odd number of presses ends in pause, with scale 0 and the Play picture; an even
        // number ends at scale 1 with the Pause picture.
        for (int i = 0; i < presses; i++) button.Require<pauseButtonScript>().StopGame();
        Assert.Equal(timeScale, rig.World.Time.TimeScale);
        Assert.Equal(sprite, button.Image!.Sprite!.Name);
    }

    /// <summary>
    /// The second press must give 1, not the 0.3 found on leaving. A toggle that took only scale 0
    /// to mean paused would pause again here.
    /// </summary>
    [Fact]
    public void Leaving_pause_always_sets_full_speed()
    {
        var rig = new EngineFixture(w =>
        {
            var o = w.CreateObject(Names.PauseButton);
            o.AddImage(SceneSprite);
            o.Add<pauseButtonScript>();
        });
        var pause = rig.World.Find(Names.PauseButton)!.Require<pauseButtonScript>();
        pause.StopGame();
        // The ship's slow motion can be under way when pause is left.
        rig.World.Time.TimeScale = 0.3f;
        pause.StopGame();
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }
}

/// <summary>
/// The layer's height is its starting Y plus an offset computed from game time. At 5 units a second
/// downwards, one second gives -5, which wraps to 5 in a span of 10, and two seconds give -10,
/// which wraps to 0.
/// </summary>
public sealed class BackGroundStarsTests
{
    // Frames of a quarter second plus an optional tenth, so game time lands on the chosen moment.
    [Theory]
    [InlineData(0, true, 9.5f, 0f)]
    [InlineData(4, false, 5f, 0f)]
    [InlineData(8, false, 0f, 0f)]
    [InlineData(8, true, 9.5f, 0.0001f)]
    [InlineData(2, false, 7.5f, 0f)]
    public void The_layer_slides_down_a_ten_unit_span_and_wraps_every_two_seconds(int quarters, bool tenth, float offset, float tolerance)
    {
        var rig = new EngineFixture(w =>
        {
            var o = w.CreateObject("Stars");
            // Three different non-zero values show how each axis is treated: X is kept, Y is the
            // base for the offset, and Z is set to 0.
            o.LocalPosition = new Vector3(3, -7, 2);
            o.Add<BackGroundStars>();
        });
        var stars = rig.World.Find("Stars")!;
        if (tenth) rig.World.Frame(0.1, default);
        for (int i = 0; i < quarters; i++) rig.World.Frame(0.25, default);

        var p = stars.Position;
        Assert.Equal(3f, p.X);
        Assert.Equal(-7f + offset, p.Y, tolerance);
        Assert.Equal(0f, p.Z);
    }

    /// <summary>
    /// Traced rows: 3.3 x -5 = -16.5, and adding 20 gives 3.5; 3 x 2 = 6, less one span of 4, gives
    /// 2. A span of zero must give 0, where a plain remainder would give NaN.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f, 3.3f, 3.5f)]
    [InlineData(2f, 4f, 3f, 2f)]
    [InlineData(-5f, 0f, 1f, 0f)]
    public void The_offset_wraps_any_speed_and_span_into_the_span(float speed, float span, float t, float offset)
    {
        Assert.Equal(offset, BackGroundStars.Wrap(t * speed, span), 0.0001f);
    }

    /// <summary>
    /// Seven frames first move the layer off its start, so that standing still differs from never
    /// having moved. Exact equality holds because the offset depends only on game time, which stops
    /// at scale 0.
    /// </summary>
    [Fact]
    public void The_layer_stands_still_in_pause()
    {
        var rig = new EngineFixture(w => w.CreateObject("Stars").Add<BackGroundStars>());
        var stars = rig.World.Find("Stars")!;
        rig.Frames(7);
        float y = stars.Position.Y;
        rig.World.Time.TimeScale = 0;
        rig.Frames(20);
        Assert.Equal(y, stars.Position.Y);
    }
}

public sealed class SmallBehaviourTests
{
    [Theory]
    [InlineData("https://example.org/starsign", true)]
    [InlineData("file:///etc/passwd", false)]
    public void The_link_button_opens_its_address_in_the_browser(string url, bool opened)
    {
        var rig = new EngineFixture(w => w.CreateObject("Link").Add<URLScripts>().URL = url);
        rig.World.Find("Link")!.Require<URLScripts>().OpenURL();
        // The whole list is compared: an accepted address must be there exactly once, and a
        // refused one must leave the list empty.
        Assert.Equal(opened ? new[] { url } : [], rig.World.App.OpenedLinks);
    }

    /// <summary>
    /// The circles have radius 0.5 and centres 0.4 apart, so they overlap from the start and go on
    /// doing so. One line in sixty frames shows that a contact is reported when it begins, not for
    /// as long as it lasts.
    /// </summary>
    [Fact]
    public void The_diagnostic_writes_a_coin_toss_each_frame_and_one_line_per_contact()
    {
        var rig = new EngineFixture(w =>
        {
            var probe = w.CreateObject("Probe");
            probe.AddCircle(0.5f);
            probe.Add<testScript>();
            var rock = w.CreateObject("Rock");
            rock.AddCircle(0.5f);
            rock.LocalPosition = new Vector3(0.4f, 0, 0);
        });
        rig.Frames(60);
        var lines = rig.World.Log.Lines;
        Assert.Equal(1, lines.Count(l => l == "Probe touched"));
        var tosses = lines.Where(l => l != "Probe touched").ToList();
        Assert.Equal(60, tosses.Count);
        Assert.All(tosses, l => Assert.Contains(l, new[] { "0", "1" }));
        // A toss stuck on one side would pass the checks above, so both values must turn up within
        // the sixty frames.
        Assert.Contains("0", tosses);
        Assert.Contains("1", tosses);
    }
}
