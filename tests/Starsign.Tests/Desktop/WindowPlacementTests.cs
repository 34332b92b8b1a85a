using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Settings;
namespace Starsign.Tests.Desktop;

/// <summary>The first window fits the monitor, later windows open where the last one was, and the canvas stays sharp.</summary>
public class WindowPlacementTests
{
    [Theory]
    // monitor, PIXEL PERFECT, expected first window
    // Where no whole scale of 2 or more fits: the largest fraction that does, or whole scales only.
    [InlineData(1366, 768, false, 387, 688)]
    [InlineData(1366, 768, true, 270, 480)]
    [InlineData(1280, 1024, false, 531, 944)]
    [InlineData(1280, 1024, true, 270, 480)]
    [InlineData(1600, 1200, false, 540, 960)]
    [InlineData(1920, 1080, false, 540, 960)]
    [InlineData(1920, 1080, true, 540, 960)]
    [InlineData(2560, 1440, false, 540, 960)]
    [InlineData(3840, 2160, false, 1080, 1920)]
    // Smaller than the canvas: scaled down, never off the screen.
    [InlineData(640, 400, false, 180, 320)]
    [InlineData(640, 400, true, 180, 320)]
    public void The_first_window_takes_the_largest_scale_that_fits_the_work_area(int mw, int mh, bool pixelPerfect, int w, int h)
    {
        var store = new MemorySettings();
        if (pixelPerfect) store.SetInt(Starsign.Game.Feedback.EffectSettings.PixelPerfectKey, 1);
        var p = WindowPlacement.Choose(store, [new MonitorArea(0, 0, mw, mh)], 0);
        var work = WindowPlacement.WorkArea(new MonitorArea(0, 0, mw, mh));
        Assert.True(p.Height <= work.Height && p.Width <= work.Width, $"{p} does not fit {work}");
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= mw && p.Y + p.Height <= mh);
    }

    private static IStoredSettings Kept(int monitor, int monitorW, int monitorH)
    {
        var store = new MemorySettings();
        WindowPlacement.Store(store, new Placement(400, 720, 2100, 60, monitor), new MonitorArea(1920, 0, monitorW, monitorH));
        return store;
    }

    [Fact]
    public void A_kept_place_is_used_while_its_monitor_is_there_and_a_fresh_one_otherwise()
    {
        var two = new List<MonitorArea> { new(0, 0, 1366, 768), new(1920, 0, 1920, 1080) };
        Assert.Equal(new Placement(400, 720, 2100, 60, 1), WindowPlacement.Choose(Kept(1, 1920, 1080), two, 0));
        // The second monitor is gone: a fresh window on the one there is.
        Assert.Equal(new Placement(387, 688, 489, 0, 0), WindowPlacement.Choose(Kept(1, 1920, 1080), two.Take(1).ToList(), 0));
        // A different monitor in its place (another size): fresh too.
        Assert.Equal(387, WindowPlacement.Choose(Kept(1, 2560, 1440), [two[0], new MonitorArea(1920, 0, 1280, 1024)], 0).Width);
        // Kept outside the monitor it names (the layout moved): pulled back onto it.
        var store = Kept(1, 1920, 1080);
        store.SetInt(WindowPlacement.XKey, 9000);
        store.SetInt(WindowPlacement.YKey, -500);
        var p = WindowPlacement.Choose(store, two, 0);
        Assert.Equal((1920 + 1920 - 400, 0), (p.X, p.Y));
        Assert.All(new[] { WindowPlacement.WidthKey, WindowPlacement.MonitorKey }, k => Assert.StartsWith("starsign.window.", k));
    }

    [Theory]
    // window units, framebuffer pixels
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(500, 900, 750, 1350)]
    [InlineData(700, 1000, 1750, 2500)]
    public void On_a_high_dpi_screen_every_canvas_pixel_covers_a_whole_number_of_real_pixels(int w, int h, int rw, int rh)
    {
        var m = ViewMapping.For(w, h, rw, rh);
        float ratio = rw / (float)w;
        float real = m.Scale * ratio;
        Assert.Equal(MathF.Floor(MathF.Min(rw / 270f, rh / 480f)), real, 4);
        Assert.Equal(MathF.Round(m.OffsetX * ratio), m.OffsetX * ratio, 3);
        // The pointer still lands where the picture is.
        var p = new Vector2(1.25f, -3.5f);
        var back = m.WindowToWorld(m.WorldToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-4f);
        // Scaled by whole window units alone, the canvas would cover one and a half real pixels each.
        if (w == 500) Assert.Equal(1f, ViewMapping.For(w, h, pixelPerfect: true).Scale);
    }

    [Theory]
    [InlineData(true, false, 400f, 480f, true)]
    [InlineData(true, false, 50f, 480f, false)] // over a bar
    [InlineData(true, true, 400f, 480f, false)] // a menu of the program's or an advert
    [InlineData(false, false, 400f, 480f, false)] // start screen, pause
    public void The_cursor_hides_only_over_the_canvas_while_the_player_flies(bool flies, bool menu, float x, float y, bool hidden)
    {
        var view = ViewMapping.For(800, 960);
        Assert.Equal(hidden, CursorPolicy.Hidden(flies, menu, view, new Vector2(x, y)));
    }
}
