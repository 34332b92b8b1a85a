/*
 * Hands LayoutRules.Faults lists of elements and pins the fault lines that come back, or that none
 * do. The order of a list is the order of drawing, so an element lies over those listed before it,
 * and moving a row changes what a test means. Most lists are written by hand through E, on a
 * canvas 270 wide and 480 high. The last test builds its list from a painted scene and the buttons
 * drawn over it, and turns that into the same Element form before asking for faults.
 */
using Element = Starsign.Tests.Screen.ScreenDumpTests.Element;

namespace Starsign.Tests.Screen;

/// <summary>The layout rules on small screens made by hand: each fault they must find, and what they must let be.</summary>
public class LayoutRulesTests
{
    /// <summary>
    /// Packs the box as x, y, width, height, the order in which the fault lines print it. Without a
    /// path the element keeps null, and its fault line has no name in brackets.
    /// </summary>
    private static Element E(string what, string text, float x, float y, float w, float h, string? path = null) => new(what, text, [x, y, w, h], path);

    [Fact]
    public void Words_over_words_are_a_fault_unless_one_holds_the_other()
    {
        // LAST RUN covers x 100 to 150 and y 96 to 106, MAX SCORE x 90 to 150 and y 100 to 110, so
        // they share 50 by 6 pixels. The START label lies wholly within its button, and the
        // summary's own box has no words.
        var faults = LayoutRules.Faults([
            E("label", "MAX SCORE", 90, 100, 60, 10, "MaxScore"),
            E("summary", "", 8, 6, 254, 160),
            E("summary/text", "LAST RUN", 100, 96, 50, 10),
            E("button", "START", 60, 300, 100, 30),
            E("label", "START", 90, 310, 40, 10, "UI/StartButton"),
        ]);
        // Comparing the whole list also pins that the START pair and the summary's box add no
        // fault, and that the element drawn later is named first.
        Assert.Equal(["summary/text 'LAST RUN' at [100, 96, 50, 10] overlaps label 'MAX SCORE' (MaxScore) at [90, 100, 60, 10]"], faults);
    }

    [Fact]
    public void Anything_from_beneath_a_modal_drawn_over_it_is_a_fault_but_what_it_covers_may_lie_under_its_words()
    {
        // REPLAYS comes before the advert, so it is covered. PRACTICE comes after it without being
        // one of its parts, which is the fault; the notice also comes after it and is let be.
        var faults = LayoutRules.Faults([
            E("label", "REPLAYS", 110, 440, 47, 10, "UI/ReplaysButton"),
            E("advert", "", 0, 0, 270, 480),
            E("advert/text", "REWARD IN 3", 80, 360, 110, 20),
            E("advert/button", "CLOSE", 85, 390, 100, 26),
            E("button", "PRACTICE", 200, 440, 60, 20),
            E("notice", "SOUND MUTED (M)", 90, 455, 90, 10),
        ]);
        Assert.Equal(["button 'PRACTICE' at [200, 440, 60, 20] is drawn over the advert (advert '' at [0, 0, 270, 480])"], faults);
    }

    [Fact]
    public void A_scene_modal_holds_its_own_parts_and_a_later_modal_may_cover_it()
    {
        // The veil and the button share the root PauseMenu, so the button counts as the modal's
        // own part. The curtain has another root and covers them all, which is allowed because it
        // is itself a modal.
        Assert.Empty(LayoutRules.Faults([
            E("label", "SCORE 10", 200, 10, 60, 10, "ScoreText"),
            E("image", "", 0, 0, 270, 480, "PauseMenu/Veil"),
            E("button", "", 60, 200, 150, 30, "PauseMenu/Main/ResumeButton"),
            E("label", "RESUME", 100, 210, 60, 10, "PauseMenu/Main/ResumeButton"),
            E("image", "", 0, 0, 270, 480, "GeneralFade/Curtain"),
        ]));
        // Only the order matters here: the button is listed after the curtain, so it is drawn over
        // it.
        var faults = LayoutRules.Faults([
            E("image", "", 0, 0, 270, 480, "GeneralFade/Curtain"),
            E("button", "PRACTICE", 200, 440, 60, 20),
        ]);
        Assert.Single(faults);
        Assert.Contains("drawn over the curtain", faults[0]);
    }

    [Fact]
    public void On_a_panel_an_edge_peeking_from_under_it_and_a_button_across_its_gold_frame_are_faults()
    {
        // A panel of 230 by 300 canvas pixels: its gold line lies 5 to 6 pixels in.
        var faults = LayoutRules.Faults([
            E("image", "", 0, 0, 270, 480, "Background/Space"),
            E("button", "", 60, 100, 100, 30, "UI/StartButton"),
            E("button", "", 80, 300, 100, 20, "UI/ReplaysButton"),
            E("button", "", 200, 400, 20, 20, "UI/Menu/MusicOn_B"),
            E("button", "", 20, 10, 230, 300, "StatsUI"),
            E("label", "STATISTICS", 80, 30, 100, 20, "StatsUI/Title"),
            E("button", "RECORDS", 85, 290, 100, 14, "StatsUI/Records"),
        ]);
        // The panel ends at y 10 + 300 = 310. REPLAYS runs from 300 to 320, half under it and half
        // out; START lies wholly under it and the music button wholly outside. The background
        // reaches past the panel too, but is no fault.
        Assert.True(faults.Count == 2, string.Join("\n", faults));
        Assert.StartsWith("button '' (UI/ReplaysButton) at [80, 300, 100, 20] peeks from under the StatsUI", faults[0]);
        // RECORDS ends at 290 + 14 = 304, where the gold line begins, 6 pixels above the panel's
        // lower edge. In the list below it ends at 294 and passes.
        Assert.StartsWith("button 'RECORDS' (StatsUI/Records) at [85, 290, 100, 14] crosses the gold frame of the StatsUI", faults[1]);
        // Held inside the frame, and all of the button under the panel: nothing to say.
        Assert.Empty(LayoutRules.Faults([
            E("button", "", 80, 290, 100, 20, "UI/ReplaysButton"),
            E("button", "", 20, 10, 230, 300, "StatsUI"),
            E("button", "RECORDS", 85, 280, 100, 14, "StatsUI/Records"),
        ]));
    }

    /// <summary>The start screen's two panels, opened by a tap as a finger opens them, listed as the window draws them (RECORDS on the statistics, GHOST on the options).</summary>
    [Theory]
    [InlineData("StatsButton", "StatsUI")]
    [InlineData("OptionsButton", "OptionsUI")]
    public void The_start_screens_panels_hide_what_lies_under_them_and_hold_their_buttons_inside_their_frame(string button, string panel)
    {
        using var tmp = new Starsign.Tests.ProgramLayer.TempFolder();
        var rig = new Starsign.Tests.Desktop.DeskRig();
        var records = new Starsign.Practice.RecordsScreen(rig.World, tmp.Path, rig.Dev, () => rig.View);
        rig.Step(60);
        // The click is only queued here; the steps that follow take it up and give the panel time
        // to open.
        rig.World.Input.QueueClick(button);
        rig.Step(100);
        // Without Recording the list keeps nothing, and the checks below would find no panel.
        var list = new Starsign.Desktop.ScreenList { Recording = true };
        new Starsign.Effects.CanvasPainter().Paint(rig.World, null, null, null, list);
        var pages = new Starsign.Desktop.RecordingPageCanvas(list) { View = rig.View };
        // Drawn after the scene, so that RECORDS and GHOST stand behind their panel in the list
        // and count as lying over it.
        records.Draw(pages, rig.View);
        new Starsign.Run.GhostSwitch(rig.World, rig.Dev, () => rig.View).Draw(pages, rig.View);
        var screen = list.Elements.Select(e => new Element(e.What, e.Text, [e.Rect.X, e.Rect.Y, e.Rect.Width, e.Rect.Height], e.Path)).ToList();
        var opened = Assert.Single(screen, e => e.Path == panel && e.What == "button");
        // The panel's middle must be the canvas's, 270 / 2 = 135, give or take half a pixel.
        Assert.Equal(135, opened.Rect[0] + opened.Rect[2] / 2, 0.5);
        // Comparing two truth values checks both ways: the button is there on its own panel and
        // absent on the other.
        Assert.Equal(panel == "StatsUI", screen.Any(e => e.Text == "RECORDS"));
        Assert.Equal(panel == "OptionsUI", screen.Any(e => e.Text.StartsWith("GHOST", StringComparison.Ordinal)));
        var faults = LayoutRules.Faults(screen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
