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
        Assert.Equal(1, m.DrawScale);
    }

    [Theory]
    // screen, PIXEL PERFECT, scale, offsets, whole scale drawn at before the filter
    // No whole scale of 2 fits: the fraction that fits, drawn at 2 and filtered down.
    [InlineData(1366, 768, false, 1.6f, 467f, 0f, 2)]
    [InlineData(1280, 900, false, 1.875f, 386f, 0f, 2)]
    [InlineData(387, 688, false, 1.4333333f, 0f, 0f, 2)]
    [InlineData(540, 961, false, 2f, 0f, 0f, 1)]
    // Pixel perfect: the whole scale of 1, centred, as before.
    [InlineData(1366, 768, true, 1f, 548f, 144f, 1)]
    [InlineData(387, 688, true, 1f, 58f, 104f, 1)]
    // Smaller than the canvas: filtered straight from it, whichever the switch.
    [InlineData(200, 480, true, 0.7407407f, 0f, 62f, 1)]
    public void Where_no_whole_scale_of_two_fits_a_fractional_scale_is_drawn_whole_and_filtered_down(int w, int h, bool pixelPerfect, float scale, float ox, float oy, int drawScale)
    {
        var m = ViewMapping.For(w, h, pixelPerfect: pixelPerfect);
        Assert.Equal(scale, m.Scale, 5);
        Assert.Equal(ox, m.OffsetX);
        Assert.Equal(oy, m.OffsetY);
        Assert.Equal(drawScale, m.DrawScale);
        Assert.Equal(scale != MathF.Floor(scale), m.Smooth);
        // The drawn scale is the next whole one: the filter only ever takes it down, by less than half.
        if (drawScale > 1) Assert.InRange(m.Scale / drawScale, 0.5f, 1f);
    }

    [Theory]
    [InlineData(1366, 768, false)]
    [InlineData(1366, 768, true)]
    [InlineData(387, 688, false)]
    [InlineData(1280, 1024, false)]
    public void At_a_fractional_scale_the_pointer_maps_back_through_the_same_transform(int w, int h, bool pixelPerfect)
    {
        var m = ViewMapping.For(w, h, pixelPerfect: pixelPerfect);
        var topLeft = m.WindowToWorld(new Vector2(m.OffsetX, m.OffsetY));
        Assert.Equal(-2.8125f, topLeft.X, 4);
        Assert.Equal(5f, topLeft.Y, 4);
        var bottomRight = m.WindowToWorld(new Vector2(m.OffsetX + m.Width, m.OffsetY + m.Height));
        Assert.Equal(2.8125f, bottomRight.X, 4);
        Assert.Equal(-5f, bottomRight.Y, 4);
        foreach (var p in new[] { new Vector2(1.2f, -3.4f), new Vector2(-2.8f, 4.9f), new Vector2(0, 0) })
        {
            var back = m.WindowToWorld(m.WorldToWindow(p));
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
        }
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

    [Theory]
    // window, a mouse position in it (pixels), the world point it must give
    [InlineData(540, 960, 0f, 0f, -2.8125f, 5f)]
    [InlineData(540, 960, 540f, 960f, 2.8125f, -5f)]
    // fullscreen monitors: letterboxed at the largest scale (whole from 2 up, a fraction below)
    [InlineData(1280, 1024, 370f, 32f, -2.8125f, 5f)]
    [InlineData(1280, 1024, 640f, 512f, 0f, 0f)]
    [InlineData(1280, 1024, 910f, 992f, 2.8125f, -5f)]
    [InlineData(1366, 768, 683f, 384f, 0f, 0f)]
    [InlineData(1366, 768, 467f, 0f, -2.8125f, 5f)]
    [InlineData(1920, 1080, 690f, 60f, -2.8125f, 5f)]
    [InlineData(2560, 1440, 875f, 0f, -2.8125f, 5f)]
    [InlineData(2560, 1440, 1280f, 720f, 0f, 0f)]
    [InlineData(3840, 2160, 1572f, 312f, -1.8125f, 4f)]
    // a window smaller than the canvas: scaled down smoothly
    [InlineData(400, 400, 199.5f, 200f, 0f, 0f)]
    [InlineData(400, 400, 87f, 0f, -2.8125f, 5f)]
    // the bars beside the picture lie outside the view
    [InlineData(1280, 1024, 100f, 512f, -5.625f, 0f)]
    [InlineData(540, 1200, 270f, 60f, 0f, 5.625f)]
    public void A_mouse_position_maps_to_the_world_point_under_it_in_every_window(int w, int h, float mx, float my, float wx, float wy)
    {
        var p = ViewMapping.For(w, h).WindowToWorld(new Vector2(mx, my));
        Assert.Equal(wx, p.X, 3);
        Assert.Equal(wy, p.Y, 3);
    }
}

