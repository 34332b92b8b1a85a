namespace Starsign.Desktop;

/// <summary>
/// How wide the window's built-in font sets a text, worked out as the window measures it but with
/// no window: the layout, the screen in words and the headless runs all read the same numbers.
/// The glyphs cover Latin-1; anything else is set as a question mark, as the window draws it.
/// </summary>
public static class DefaultFont
{
    /// <summary>The size the glyphs are drawn at; a text at size s is scaled by s / BaseSize.</summary>
    public const int BaseSize = 10;

    /// <summary>Extra height between two lines of one text, at any size.</summary>
    public const float LineSpacing = 2;

    private const int First = 32, Last = 255, Fallback = '?';

    // Glyph widths at the base size, from ' ' to 'ÿ' (measured from the window's own font, and
    // checked against it by a window test).
    private static readonly byte[] Widths =
    [
        3, 1, 4, 6, 5, 7, 6, 2, 3, 3, 5, 5, 2, 4, 1, 7,
        5, 2, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 3, 4, 3, 6,
        7, 6, 6, 6, 6, 6, 6, 6, 6, 3, 5, 6, 5, 7, 6, 6,
        6, 6, 6, 6, 7, 6, 7, 7, 6, 6, 6, 2, 7, 2, 3, 5,
        2, 5, 5, 5, 5, 5, 4, 5, 5, 1, 2, 5, 2, 5, 5, 5,
        5, 5, 5, 5, 4, 5, 5, 5, 5, 5, 5, 3, 1, 3, 4, 4,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 5, 5, 5, 7, 1, 5, 3, 7, 3, 5, 4, 1, 7, 4,
        3, 5, 3, 3, 2, 5, 6, 1, 2, 2, 3, 5, 6, 6, 6, 6,
        6, 6, 6, 6, 6, 6, 7, 6, 6, 6, 6, 6, 3, 3, 3, 3,
        7, 6, 6, 6, 6, 6, 6, 5, 6, 6, 6, 6, 6, 6, 4, 6,
        5, 5, 5, 5, 5, 5, 9, 5, 5, 5, 5, 5, 2, 2, 3, 3,
        5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 3, 5,
    ];

    /// <summary>The width of one glyph at the base size.</summary>
    public static int GlyphWidth(int codepoint) => Widths[(codepoint is >= First and <= Last ? codepoint : Fallback) - First];

    /// <summary>
    /// The width of a text at size pixels with spacing pixels after each glyph but the last. Over
    /// several lines: the widest line, and the spacing of the line with the most glyphs.
    /// </summary>
    public static float Width(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return 0;
        float line = 0, widest = 0;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                count = 0;
            }
            else line += GlyphWidth(rune.Value);
            most = Math.Max(most, count);
        }
        widest = MathF.Max(widest, line);
        return widest * (size / BaseSize) + (most - 1) * spacing;
    }

    /// <summary>The height of a text at size pixels: one size a line, and the line spacing between lines.</summary>
    public static float Height(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return 0;
        int breaks = text.Count('\n');
        return size + breaks * (size + LineSpacing);
    }
}
