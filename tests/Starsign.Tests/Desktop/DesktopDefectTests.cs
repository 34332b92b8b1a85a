using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Ads;
using Starsign.Input;
using Starsign.Run;
using Starsign.Scripting;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>Faults a player found at the window: each case here failed before its fix.</summary>
public class DesktopDefectTests
{
    // ---- the ship stays in the field -----------------------------------------------------------

    public enum PointerSource { LetterboxBar, OutsideTheWindow, Script }

    [Theory]
    [InlineData(PointerSource.LetterboxBar)]
    [InlineData(PointerSource.OutsideTheWindow)]
    [InlineData(PointerSource.Script)]
    public void The_ship_follows_the_pointer_only_as_far_as_the_edge_of_the_field(PointerSource source)
    {
        // A wide window: the canvas in the middle, bars left and right.
        var rig = new DeskRig(seed: 4) { View = ViewMapping.For(1280, 1024) };
        rig.StartRun();
        ScriptDriver? script = null;
        switch (source)
        {
            case PointerSource.LetterboxBar:
                rig.Dev.Mouse = new Vector2(40, 1010);
                rig.Dev.Press();
                break;
            case PointerSource.OutsideTheWindow:
                rig.Dev.Mouse = new Vector2(-300, 1400);
                rig.Dev.Press();
                break;
            case PointerSource.Script:
                long at = rig.World.Time.FrameCount + 1;
                script = new ScriptDriver(InputScript.Parse($"{at} pointer down -4.1 -6.0", "edge.txt"), _ => { }, _ => { });
                break;
        }
        for (int i = 0; i < 180; i++)
        {
            rig.Step(1, script);
            var p = rig.ShipAt;
            Assert.True(MathF.Abs(p.X) <= ViewMapping.HalfWidth && MathF.Abs(p.Y) <= ViewMapping.HalfHeight, $"the ship left the field: {p}");
        }
        // It did follow: it sits in the bottom-left corner, where it can be hit.
        Assert.True(rig.ShipAt.X < -2.7f && rig.ShipAt.Y < -4.8f, $"ship at {rig.ShipAt}");
        Assert.Equal(new Vector2(-ViewMapping.HalfWidth, -ViewMapping.HalfHeight), rig.World.Input.PointerWorld);
    }

    // ---- every click counts once ---------------------------------------------------------------

    private static int Hangar(DeskRig rig) => rig.World.Find(Names.GameManager)!.Get<Starsign.Game.Flow.GameManager>()!.indexSpaceships;

    [Fact]
    public void Clicks_quicker_than_a_frame_each_count_once_even_several_in_one_frame()
    {
        var rig = new DeskRig();
        rig.Step(5);
        var right = rig.World.Find(Names.ShipRight)!;
        rig.Dev.Mouse = rig.View.WorldToWindow(new Vector2(right.Position.X, right.Position.Y));
        for (int i = 1; i <= 6; i++)
        {
            rig.Dev.Click();
            rig.Step(3);
            Assert.Equal(i, Hangar(rig));
        }
        // Three clicks between two frames: three turns, one a frame pair, not one and not six.
        rig.Dev.Click(3);
        rig.Step(12);
        Assert.Equal(9, Hangar(rig));
        // A held button is one press however long it is held.
        rig.Dev.Press();
        rig.Step(30);
        rig.Dev.MouseDown = false;
        rig.Step(3);
        Assert.Equal(10, Hangar(rig));
    }

    [Fact]
    public void The_pointer_queue_holds_each_quick_click_a_frame_and_lets_it_go_the_next()
    {
        var taps = new PointerTaps();
        // (button down now, presses since the last frame) -> what the game sees.
        Assert.False(taps.Next(false, 0));
        Assert.True(taps.Next(false, 1));
        Assert.False(taps.Next(false, 0));
        Assert.True(taps.Next(false, 2));
        Assert.False(taps.Next(false, 0));
        Assert.True(taps.Next(false, 0));
        Assert.False(taps.Next(false, 0));
        // Held from before, let go and pressed again within one frame: up, then down.
        Assert.True(taps.Next(true, 1));
        Assert.False(taps.Next(true, 1));
        Assert.True(taps.Next(true, 0));
        Assert.True(taps.Next(true, 0));
        Assert.False(taps.Next(false, 0));
    }

    // ---- the advert's close ----------------------------------------------------------------------

    [Theory]
    [InlineData("escape")]
    [InlineData("click")]
    public void The_advert_closes_on_a_quick_escape_or_click_once_the_reward_is_in(string how)
    {
        var ads = new DesktopRewardedVideo(_ => null);
        bool closed = false;
        ads.Closed += (_, _) => closed = true;
        ads.LoadAd(AdRequest.Default(), "unit");
        for (int i = 0; i < 60; i++) ads.FrameBoundary(1.0 / 60);
        ads.Show();
        var view = ViewMapping.For(540, 960);
        var dev = new FakeDevices { Mouse = new Vector2(view.OffsetX + 135 * view.Scale, view.OffsetY + 403 * view.Scale) };
        void Press()
        {
            if (how == "escape") dev.Tap(Key.Escape);
            else dev.Click();
            ads.ReadClose(dev, view);
            dev.EndFrame();
            ads.FrameBoundary(1.0 / 60);
        }
        // Before the reward the close control is not there.
        Press();
        Assert.False(closed);
        for (int i = 0; i < (DesktopRewardedVideo.CountdownSeconds + 0.1) * 60; i++) ads.FrameBoundary(1.0 / 60);
        Press();
        Assert.True(closed);
        Assert.False(ads.IsShowing);
    }

    // ---- a run the pilot flies -------------------------------------------------------------------

    [Fact]
    public void A_run_the_pilot_or_a_script_flies_is_not_paused_when_the_window_loses_focus()
    {
        var rig = new DeskRig(seed: 4) { Input = { PlayerPlays = false } };
        rig.StartRun();
        rig.Dev.Focused = false;
        rig.Step(120);
        Assert.False(rig.Paused);
        Assert.NotEqual(0f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void The_click_watch_finds_its_import_slot_in_the_shipped_graphics_library_and_nothing_in_other_files()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        long slot = MouseButtonWatch.SlotOffset(File.ReadAllBytes(lib), "GetMousePosition");
        Assert.True(slot > 0, "no jump slot for GetMousePosition");
        Assert.Equal(-1, MouseButtonWatch.SlotOffset(File.ReadAllBytes(lib), "NoSuchFunction"));
        Assert.Equal(-1, MouseButtonWatch.SlotOffset(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "starsign.dll")), "GetMousePosition"));
        Assert.Equal(-1, MouseButtonWatch.SlotOffset(new byte[10], "GetMousePosition"));
    }
}
