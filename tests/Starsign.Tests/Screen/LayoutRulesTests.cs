using Element = Starsign.Tests.Screen.ScreenDumpTests.Element;

namespace Starsign.Tests.Screen;

/// <summary>The layout rules on small screens made by hand: each fault they must find, and what they must let be.</summary>
public class LayoutRulesTests
{
    private static Element E(string what, string text, float x, float y, float w, float h, string? path = null) => new(what, text, [x, y, w, h], path);

    [Fact]
    public void Words_over_words_are_a_fault_unless_one_holds_the_other()
    {
        var faults = LayoutRules.Faults([
            E("label", "MAX SCORE", 90, 100, 60, 10, "MaxScore"),
            E("summary", "", 8, 6, 254, 160),
            E("summary/text", "LAST RUN", 100, 96, 50, 10),
            E("button", "START", 60, 300, 100, 30),
            E("label", "START", 90, 310, 40, 10, "UI/StartButton"),
        ]);
        Assert.Equal(["summary/text 'LAST RUN' at [100, 96, 50, 10] overlaps label 'MAX SCORE' (MaxScore) at [90, 100, 60, 10]"], faults);
    }

    [Fact]
    public void Anything_from_beneath_a_modal_drawn_over_it_is_a_fault_but_what_it_covers_may_lie_under_its_words()
    {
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
        Assert.Empty(LayoutRules.Faults([
            E("label", "SCORE 10", 200, 10, 60, 10, "ScoreText"),
            E("image", "", 0, 0, 270, 480, "PauseMenu/Veil"),
            E("button", "", 60, 200, 150, 30, "PauseMenu/Main/ResumeButton"),
            E("label", "RESUME", 100, 210, 60, 10, "PauseMenu/Main/ResumeButton"),
            E("image", "", 0, 0, 270, 480, "GeneralFade/Curtain"),
        ]));
        var faults = LayoutRules.Faults([
            E("image", "", 0, 0, 270, 480, "GeneralFade/Curtain"),
            E("button", "PRACTICE", 200, 440, 60, 20),
        ]);
        Assert.Single(faults);
        Assert.Contains("drawn over the curtain", faults[0]);
    }
}
