namespace Starsign.Game.Art;

/// <summary>
/// Renders the generated sprites onto one labelled contact sheet, scaled up, so the art can
/// be looked at outside the game.
/// </summary>
public static class ArtPreview
{
    /// <summary>Every sprite, scaled 3x.</summary>
    public static void WriteContactSheet(string pngPath) => WriteContactSheet(pngPath, "", 3);

    /// <summary>The sprites whose path starts with prefix, scaled by scale, on a sheet at most 1400 pixels wide.</summary>
    public static void WriteContactSheet(string pngPath, string prefix, int scale = 3, int maxWidth = 1400)
    {
        var art = new GeneratedArt();
        var paths = ArtPaths.All.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        var sprites = paths.Select(p => art.LoadSprite(p)!).ToList();
        // Labels: the path after the common folder, so "Leo/Idle" and "Aries/Idle" differ.
        var labels = paths.Select(Label).ToList();
        const int pad = 6, label = 10;

        // Shelf packing, row by row in path order.
        var places = new List<(int X, int Y)>();
        int x = pad, y = pad, rowH = 0, width = pad;
        foreach (var s in sprites)
        {
            int w = Math.Max(s.Width * scale, PixelFont.Measure(labels[places.Count], 1)), h = s.Height * scale + label;
            if (x + w + pad > maxWidth && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((x, y));
            x += w + pad;
            rowH = Math.Max(rowH, h);
            width = Math.Max(width, x);
        }
        int height = y + rowH + pad;

        var sheet = new PixelCanvas(Math.Max(1, width), Math.Max(1, height));
        var back1 = Rgba.Hex(0x12142a);
        var back2 = Rgba.Hex(0x181b36);
        for (int j = 0; j < sheet.Height; j++)
            for (int i = 0; i < sheet.Width; i++)
                sheet.Set(i, j, ((i / 8 + j / 8) & 1) == 0 ? back1 : back2);

        var ink = Rgba.Hex(0xb8bcd8);
        for (int n = 0; n < sprites.Count; n++)
        {
            var s = sprites[n];
            var (px, py) = places[n];
            for (int j = 0; j < s.Height; j++)
                for (int i = 0; i < s.Width; i++)
                {
                    int k = (j * s.Width + i) * 4;
                    var c = new Rgba(s.Pixels[k], s.Pixels[k + 1], s.Pixels[k + 2], s.Pixels[k + 3]);
                    for (int b = 0; b < scale; b++)
                        for (int a = 0; a < scale; a++)
                            sheet.Blend(px + i * scale + a, py + j * scale + b, c);
                }
            PixelFont.Draw(sheet, labels[n], px, py + s.Height * scale + 2, 1, 1, (_, _) => ink);
        }

        var png = PngWriter.Encode(sheet.ToSprite("sheet"));
        File.WriteAllBytes(pngPath, png);
    }

    /// <summary>The last two segments of a path, enough to tell "Leo/Idle" from "Aries/Idle".</summary>
    private static string Label(string path)
    {
        int last = path.LastIndexOf('/');
        int before = last > 0 ? path.LastIndexOf('/', last - 1) : -1;
        return path[(before + 1)..];
    }
}
