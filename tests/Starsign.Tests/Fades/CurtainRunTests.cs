/*
 * Follows the falling curtain from the start screen into a run, with one curtain image and with
 * two. The log line comes once per image, but the run must start only once, near the end of the
 * fall, and must then lift the curtain again.
 */
using Starsign.Game.Ui;
using Starsign.Tests.Flow;

namespace Starsign.Tests.Fades;

public class CurtainRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_falling_curtain_logs_once_per_image_and_starts_the_run_once(int curtains)
    {
        var s = new FlowScene(curtains: curtains);
        s.Frames(60); // the curtain has lifted off the start screen
        var images = s.Gm.GeneralFade.Children.Select(c => c.Image!).ToArray();
        Assert.All(images, i => Assert.False(i.Enabled));

        s.World.Find("GeneralFade")!.Get<GeneralFade>()!.FadeIn();
        Assert.All(images, i => Assert.True(i.Enabled));
        Assert.Equal(curtains, s.LogCount(GeneralFade.CurtainLogLine));
        s.Frames(33); // 0.55 s: the last waits of 0.03 s
        Assert.False(s.Gm.starts);
        // 33 + 3 frames make 0.6 s, so the run must start between 0.55 s and 0.6 s.
        s.Frames(3);

        Assert.True(s.Gm.starts);
        Assert.Equal(curtains, s.LogCount(GeneralFade.CurtainLogLine));
        Assert.Equal(1, s.LogCount("InitSinglePlayer2"));
        Assert.Equal(1, s.Gm.SpaceShipBuffer.ChildCount);
        // The run's start lifts the curtain again.
        s.Frames(60);
        Assert.All(images, i => Assert.False(i.Enabled));
    }
}
