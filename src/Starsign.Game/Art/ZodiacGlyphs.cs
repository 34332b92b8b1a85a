/*
 * Holds the pixel art of the twelve signs as rows of text, and paints or measures it by sign name.
 * Drawing and measuring both go through the same lookup, so an edit to a glyph's rows reaches both
 * without any size to update. Nothing is kept between calls.
 */
namespace Starsign.Game.Art;

/// <summary>The twelve zodiac glyphs as small pixel bitmaps ('#' is ink).</summary>
internal static class ZodiacGlyphs
{
    /// <summary>
    /// Names match exactly, case included; any other string, or null, reaches the last arm and
    /// throws. Each call builds a new array, so a caller may change its copy. Rows may differ in
    /// length: in "Leo" the last two have 10 characters and the others 9.
    /// </summary>
    public static string[] Of(string sign) => sign switch
    {
        "Aries" =>
        [
            ".##...##.",
            "#..#.#..#",
            "#...#...#",
            "....#....",
            "....#....",
            "....#....",
            "....#....",
        ],
        "Taurus" =>
        [
            "#.......#",
            ".#.....#.",
            "..#...#..",
            "...###...",
            "..#...#..",
            ".#.....#.",
            ".#.....#.",
            "..#...#..",
            "...###...",
        ],
        "Gemini" =>
        [
            "#########",
            "..#...#..",
            "..#...#..",
            "..#...#..",
            "..#...#..",
            "..#...#..",
            "#########",
        ],
        "Cancer" =>
        [
            "...#####.",
            ".##.....#",
            "#..#.....",
            "#..#.....",
            ".##......",
            "......##.",
            ".....#..#",
            ".....#..#",
            "#.....##.",
            ".#####...",
        ],
        "Leo" =>
        [
            "...####..",
            "..#....#.",
            "..#....#.",
            ".###...#.",
            "#...#..#.",
            "#...#..#.",
            ".###...#.",
            ".......#.#",
            "........#.",
        ],
        "Virgo" =>
        [
            ".##.##....",
            "#..#..#...",
            "#..#..#.#.",
            "#..#..#.#.",
            "#..#..##..",
            "#..#.##...",
            "....#.#...",
            "......#...",
        ],
        "Libra" =>
        [
            "...###...",
            "..#...#..",
            "..#...#..",
            "###...###",
            ".........",
            "#########",
        ],
        "Scorpio" =>
        [
            ".##.##.....",
            "#..#..#....",
            "#..#..#....",
            "#..#..#..#.",
            "#..#..#...#",
            "#..#..#####",
            ".........#.",
        ],
        "Sagittarius" =>
        [
            "....####",
            "......##",
            ".....#.#",
            "#...#..#",
            ".#.#....",
            "..#.....",
            ".#.#....",
            "#...#...",
        ],
        "Capricorn" =>
        [
            "#...#.....",
            "#..#.#....",
            ".#.#..#...",
            ".#.#..#.#.",
            "..#...##.#",
            "..#...#..#",
            "......#.#.",
            ".....#....",
        ],
        "Aquarius" =>
        [
            ".#...#...",
            "#.#.#.#.#",
            "...#...#.",
            ".........",
            ".#...#...",
            "#.#.#.#.#",
            "...#...#.",
        ],
        "Pisces" =>
        [
            "#.......#",
            ".#.....#.",
            "..#...#..",
            "#########",
            "..#...#..",
            ".#.....#.",
            "#.......#",
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(sign), sign, "no such sign"),
    };

    /// <summary>Draws the glyph centred on (cx, cy) with a dark rim around its strokes.</summary>
    public static void Draw(PixelCanvas c, string sign, int cx, int cy, Rgba ink, Rgba rim)
    {
        var rows = Of(sign);
        // The longest row sets the width, since the first would give 9 for "Leo" instead of 10.
        int w = rows.Max(r => r.Length), h = rows.Length;
        // The glyph gets a canvas of its own, so the rim follows its strokes and not what is
        // already on the target. The two extra pixels each way leave one free on every side for
        // that rim.
        var g = new PixelCanvas(w + 2, h + 2);
        g.Bitmap(1, 1, new Dictionary<char, Rgba> { ['#'] = ink }, rows);
        g.Outline(rim, corners: true);
        // Half the rimmed size is taken off the centre, rounded down: "Aries" is 9 by 7, so 11 by
        // 9 with its rim, and starts at (cx - 5, cy - 4).
        c.Draw(g, cx - (w + 2) / 2, cy - (h + 2) / 2);
    }

    /// <summary>
    /// Size of the bare glyph without the rim: "Leo" gives (10, 9), while drawing it takes up 12 by
    /// 11.
    /// </summary>
    public static (int W, int H) SizeOf(string sign)
    {
        var rows = Of(sign);
        return (rows.Max(r => r.Length), rows.Length);
    }
}
