/*
 * Drives ScreenList directly, without a world or a painter. Open and Close bracket a group, Mark
 * widens its box without adding an element, and Words adds text that also widens it. The list
 * records only when told to, which Listing does for the tests that expect elements.
 */
using System.Drawing;
using Starsign.Desktop;

namespace Starsign.Tests.Screen;

/// <summary>The list the drawing writes: groups take the box of what they draw, words are parts, a shadow is no second element.</summary>
public class ScreenListTests
{
    private static ScreenList Listing() => new() { Recording = true };

    [Fact]
    public void A_group_takes_the_box_of_what_is_drawn_in_it_and_its_words_are_parts_after_it()
    {
        var list = Listing();
        list.Open("advert");
        list.Mark(new RectangleF(10, 10, 20, 20));
        list.Words("CLOSE", new RectangleF(40, 50, 30, 10));
        list.Close();
        list.Words("SOUND ON", new RectangleF(0, 400, 40, 10));

        Assert.Equal(3, list.Count);
        // The mark reaches from 10, 10 to 30, 30 and the words from 40, 50 to 70, 60; the group's
        // box spans both.
        Assert.Equal(new ScreenElement("advert", "", RectangleF.FromLTRB(10, 10, 70, 60)), list[0]);
        Assert.Equal(new ScreenElement("advert/text", "CLOSE", new RectangleF(40, 50, 30, 10)), list[1]);
        Assert.Equal(new ScreenElement("text", "SOUND ON", new RectangleF(0, 400, 40, 10)), list[2]);
    }

    [Fact]
    public void Words_drawn_twice_as_shadow_and_ink_are_one_element_and_a_group_named_for_its_words_holds_them()
    {
        var list = Listing();
        list.Words("REPLAYS", new RectangleF(11, 11, 40, 10));
        list.Words("REPLAYS", new RectangleF(10, 10, 40, 10));
        list.Open("banner", "ARIES");
        list.Words("ARIES", new RectangleF(100, 80, 30, 12));
        list.Close();

        Assert.Equal(2, list.Count);
        // The two boxes lie a pixel apart and are joined: 10 to 51 across, 10 to 21 down.
        Assert.Equal(RectangleF.FromLTRB(10, 10, 51, 21), list[0].Rect);
        Assert.Equal(new ScreenElement("banner", "ARIES", new RectangleF(100, 80, 30, 12)), list[1]);
    }

    [Fact]
    public void Nothing_is_kept_while_not_recording_and_a_group_that_drew_nothing_is_not_listed()
    {
        var quiet = new ScreenList();
        quiet.Open("page");
        quiet.Words("BACK", new RectangleF(0, 0, 10, 10));
        quiet.Close();
        quiet.Add("label", "START", new RectangleF(0, 0, 10, 10));
        Assert.Equal(0, quiet.Count);

        var list = Listing();
        list.Open("flash");
        list.Close();
        list.Open("debris");
        // At x 300 the mark lies beyond the canvas, 270 wide, so the group counts as having drawn
        // nothing.
        list.Mark(new RectangleF(300, 10, 4, 4));
        list.Close();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Boxes_are_cut_to_the_canvas_and_a_turned_picture_takes_its_turned_box()
    {
        var list = Listing();
        list.Add("image", "", new RectangleF(-10, 470, 300, 40));
        Assert.Equal(RectangleF.FromLTRB(0, 470, 270, 480), list[0].Rect);

        // The first two numbers are the centre: turned by 90 degrees, 40 by 10 becomes 10 by 40,
        // so the top is 100 - 20 = 80.
        var turned = ScreenList.Turned(100, 100, 40, 10, 90);
        Assert.Equal(10, turned.Width, 3);
        Assert.Equal(40, turned.Height, 3);
        Assert.Equal(80, turned.Y, 3);
    }
}
