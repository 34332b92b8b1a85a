using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.Game.Feedback;

/// <summary>
/// Pictures the effect layer draws over the game: words in the pixel font with a dark rim, and
/// the zodiac glyphs. Made on request (once per text, by whoever keeps them), never per frame.
/// </summary>
public static class FeedbackArt
{
    private const int LineGap = 2;

    /// <summary>The lines of text centred under each other, each font pixel a scale by scale block.</summary>
    public static Sprite Text(string text, Color ink, int scale = 1)
    {
        // The font's zero is slashed, and at one pixel a stroke "+1500" read as "+1530": an O reads as zero.
        var lines = text.Replace('0', 'O').Split('\n');
        int width = 0;
        foreach (var line in lines) width = Math.Max(width, PixelFont.Measure(line, scale));
        int lineHeight = PixelFont.GlyphHeight * scale + LineGap;
        var canvas = new PixelCanvas(Math.Max(1, width) + 2, lines.Length * lineHeight - LineGap + 2);
        var colour = ToRgba(ink);
        for (int i = 0; i < lines.Length; i++)
        {
            int x = 1 + (width - PixelFont.Measure(lines[i], scale)) / 2;
            PixelFont.Draw(canvas, lines[i], x, 1 + i * lineHeight, scale, scale, (_, _) => colour);
        }
        canvas.Outline(Rim, corners: true);
        var picture = canvas.ToSprite("Text");
        return new Sprite(picture.Name, picture.Width, picture.Height, picture.Pixels) { Words = text };
    }

    /// <summary>A sign's glyph ("Aries"), each pixel a scale by scale block, with a dark rim.</summary>
    public static Sprite Glyph(string sign, Color ink, int scale = 2)
    {
        var (w, h) = ZodiacGlyphs.SizeOf(sign);
        var small = new PixelCanvas(w + 2, h + 2);
        ZodiacGlyphs.Draw(small, sign, (w + 2) / 2, (h + 2) / 2, ToRgba(ink), Rim);
        var big = new PixelCanvas(small.Width * scale, small.Height * scale);
        for (int y = 0; y < big.Height; y++)
            for (int x = 0; x < big.Width; x++)
                big.Set(x, y, small.Get(x / scale, y / scale));
        return big.ToSprite(sign + "Glyph");
    }

    private static readonly Rgba Rim = new(8, 6, 24, 255);

    private static Rgba ToRgba(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));
}
