using System.Numerics;
using Starsign.Desktop;

namespace Starsign.Tests.Desktop;

public class ViewMappingTests
{
    [Theory]
    // window, expected whole-number scale (or smooth fraction), letterbox offsets
    [InlineData(540, 960, 2f, 0f, 0f, false)]
    [InlineData(270, 480, 1f, 0f, 0f, false)]
    [InlineData(1920, 1080, 2f, 690f, 60f, false)]
    [InlineData(1080, 1920, 4f, 0f, 0f, false)]
    [InlineData(800, 960, 2f, 130f, 0f, false)]
    [InlineData(540, 1200, 2f, 0f, 120f, false)]
    [InlineData(135, 240, 0.5f, 0f, 0f, true)]
    [InlineData(200, 480, 0.7407407f, 0f, 62f, true)]
    public void The_canvas_takes_the_largest_whole_scale_that_fits_and_is_centred(int w, int h, float scale, float ox, float oy, bool smooth)
    {
        var m = ViewMapping.For(w, h);
        Assert.Equal(scale, m.Scale, 5);
        Assert.Equal(ox, m.OffsetX);
        Assert.Equal(oy, m.OffsetY);
        Assert.Equal(smooth, m.Smooth);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 961)]
    [InlineData(200, 480)]
    public void The_pointer_maps_back_through_the_same_transform(int w, int h)
    {
        var m = ViewMapping.For(w, h);
        // The window's centre is the world's origin, the canvas corners the view's corners.
        var centre = m.WindowToWorld(new Vector2(m.OffsetX + m.Width / 2, m.OffsetY + m.Height / 2));
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        var topLeft = m.WindowToWorld(new Vector2(m.OffsetX, m.OffsetY));
        Assert.Equal(-2.8125f, topLeft.X, 4);
        Assert.Equal(5f, topLeft.Y, 4);
        foreach (var p in new[] { new Vector2(1.2f, -3.4f), new Vector2(-2.8f, 4.9f) })
        {
            var back = m.WindowToWorld(m.WorldToWindow(p));
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
        }
    }
}
