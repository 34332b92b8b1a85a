/*
 * Compares two ways of drawing the same shape: the canvas's own Flash and Rim, and plain pictures
 * of the white copies made by PictureShapes. Each is drawn into a render texture, read back and
 * compared pixel by pixel, for three sprites in two tints. This needs a real window, and raylib
 * has one per process, so the class sits in a collection whose tests do not run beside each other.
 */
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Resources;
using Starsign.Game.Art;
using Starsign.Tests.Desktop;
using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Tests.Feedback;

/// <summary>
/// The window draws a flash and a rim straight from the picture; what it draws is, pixel for
/// pixel, the white copies a canvas without the window draws.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShapeDrawingTests
{
    /// <summary>Ragged, with a hole, colours of every kind and alphas either side of the rim's edge.</summary>
    private static Sprite Ragged()
    {
        const int w = 23, h = 17;
        var px = new byte[w * h * 4];
        // A fixed seed gives the same picture on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float dx = x - 11, dy = y - 8;
                // An ellipse around the centre (11, 8) that reaches 9 pixels sideways and 7 up and
                // down, which leaves a clear margin on all sides. The hole is 3 by 3 pixels,
                // centred 3 to the right of the middle.
                bool inside = dx * dx / 100 + dy * dy / 50 < 1 && !(Math.Abs(dx - 3) < 2 && Math.Abs(dy) < 2);
                px[i] = (byte)rng.Next(256);
                px[i + 1] = (byte)rng.Next(256);
                px[i + 2] = (byte)rng.Next(256);
                // Clear pixels keep the random colour written above, so a shape that let hidden
                // colour through would show up in the comparison.
                px[i + 3] = inside ? (byte)(new[] { 255, 255, 200, 128, 127, 60 })[rng.Next(6)] : (byte)0;
            }
        return new Sprite("Ragged", w, h, px);
    }

    [WindowFact]
    public void Flash_and_rim_drawn_by_the_window_are_the_copies_to_the_pixel()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(64, 64, "shapes");
        try
        {
            var canvas = new RaylibEffectCanvas(new RaylibRenderer());
            var target = Raylib.LoadRenderTexture(160, 80);
            var wrong = new List<string>();
            foreach (var sprite in new[] { Ragged(), new GeneratedArt().LoadSprite(ArtPaths.Boss("Leo", "Idle"))!, new GeneratedArt().LoadSprite(ArtPaths.Boss("Cancer", "Attack"))! })
                foreach (var tint in new[] { new Color(1, 1, 1, 0.45f), new Color(0.6f, 0.6f, 1, 0.9f) })
                {
                    byte[] Draw(Action<IEffectCanvas> draw)
                    {
                        Raylib.BeginTextureMode(target);
                        // The same opaque ground before each drawing, so that nothing remains from
                        // the last one and only the shapes can differ.
                        Raylib.ClearBackground(new Raylib_cs.Color(10, 20, 30, 255));
                        draw(canvas);
                        Raylib.EndTextureMode();
                        var img = Raylib.LoadImageFromTexture(target.Texture);
                        try
                        {
                            // The image lives in unmanaged memory, so its pixels are copied, four
                            // bytes each, before UnloadImage frees them.
                            unsafe { return new Span<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
                        }
                        finally
                        {
                            Raylib.UnloadImage(img);
                        }
                    }
                    // At the picture's size, and stretched as a boss is drawn.
                    void Both(IEffectCanvas c, Sprite s)
                    {
                        // The size comes from the outer sprite and not from the copy, so both ways
                        // fill the same box.
                        c.Picture(s, 30, 40, sprite.Width, sprite.Height, 0, tint);
                        c.Picture(s, 110, 40, sprite.Width * 2, sprite.Height * 2, 0, tint);
                    }
                    var flash = Draw(c => { c.Flash(sprite, 30, 40, sprite.Width, sprite.Height, 0, tint); c.Flash(sprite, 110, 40, sprite.Width * 2, sprite.Height * 2, 0, tint); });
                    var white = Draw(c => Both(c, PictureShapes.White(sprite)));
                    var rim = Draw(c => { c.Rim(sprite, 30, 40, sprite.Width, sprite.Height, 0, tint); c.Rim(sprite, 110, 40, sprite.Width * 2, sprite.Height * 2, 0, tint); });
                    var rimCopy = Draw(c => Both(c, PictureShapes.Rim(sprite)));
                    int flashOff = Differing(flash, white), rimOff = Differing(rim, rimCopy);
                    // Gathered and asserted after the loops, so that one run names each sprite and
                    // tint that is off.
                    if (flashOff > 0 || rimOff > 0) wrong.Add($"{sprite.Name} {tint}: flash {flashOff} pixels off, rim {rimOff}");
                    // Not a blank drawing passing for the copy's.
                    Assert.True(Differing(rim, Draw(_ => { })) > 20);
                }
            Raylib.UnloadRenderTexture(target);
            Assert.Empty(wrong);
        }
        finally
        {
            // The window is global to the process, so it is closed even when an assert throws; a
            // later test could not open its own otherwise.
            Raylib.CloseWindow();
        }
    }

    // A step of one in a channel is the blending's rounding, not a shape.
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        // One pixel is four bytes and counts once however many channels are off. Channel values
        // 100 and 101 pass as equal, 100 and 102 do not. Alpha is not compared.
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 1 || Math.Abs(a[i + 1] - b[i + 1]) > 1 || Math.Abs(a[i + 2] - b[i + 2]) > 1) n++;
        return n;
    }
}
