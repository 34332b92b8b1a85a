using Raylib_cs;
using Starsign.Desktop;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Screen;

/// <summary>The window font's widths, worked out without a window, are the window's own to the last bit.</summary>
[Collection(WindowCollection.Name)]
public class DefaultFontTests
{
    [Theory]
    // One glyph count's spacing per line: the line with the most glyphs sets it, the widest line the width.
    [InlineData("AB\nABC", 20, 2, 40)]
    [InlineData("", 10, 1, 0)]
    // Beyond Latin-1 a glyph is set as "?".
    [InlineData("AB\u4e00C", 20, 2, 54)]
    [InlineData("MAX SCORE", 10, 1, 60)]
    public void Widths_follow_the_window_font(string text, float size, float spacing, float width) =>
        Assert.Equal(width, DefaultFont.Width(text, size, spacing));

    [WindowFact]
    public void Every_glyph_and_mixed_texts_measure_as_the_window_measures_them()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(64, 64, "font widths");
        try
        {
            var font = Raylib.GetFontDefault();
            var texts = new List<string>();
            for (int c = 32; c < 256; c++) texts.Add(((char)c).ToString());
            texts.AddRange(["MAX SCORE \n700", "Aries\u00b4s Wool", "\u00b7 THE SIGNS RETURN \u00b7", "a\nbb\nccc d", "\u2192 X \u00e9", "PRESS ESC TO GO BACK"]);
            var wrong = new List<string>();
            foreach (var text in texts)
                foreach (var (size, spacing) in new[] { (10f, 1f), (20f, 2f), (13.5f, 1.35f), (30f, 0f) })
                {
                    float window = Raylib.MeasureTextEx(font, text, size, spacing).X;
                    float ours = DefaultFont.Width(text, size, spacing);
                    if (window != ours) wrong.Add($"'{text}' at {size}/{spacing}: window {window}, ours {ours}");
                    float tall = Raylib.MeasureTextEx(font, text, size, spacing).Y;
                    if (tall != DefaultFont.Height(text, size)) wrong.Add($"'{text}' at {size}: window height {tall}, ours {DefaultFont.Height(text, size)}");
                }
            Assert.Empty(wrong);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
