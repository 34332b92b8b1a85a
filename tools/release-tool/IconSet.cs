using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.ReleaseTool;

/// <summary>
/// The program's icon at the sizes desktops ask for, made from the game's own window icon.
/// Whole multiples of the drawn size keep its pixels square and sharp; other sizes go up to a
/// common multiple and are averaged down, so nothing is smeared more than it must be.
/// </summary>
public static class IconSet
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The window icon as the game draws it.</summary>
    public static Sprite Source() =>
        new GeneratedArt().LoadSprite(ArtPaths.Ui("Icon")) ?? throw new InvalidOperationException("the game draws no window icon");

    public static Sprite At(int size) => Scale(Source(), size);

    /// <summary>Writes starsign-N.png for every size into folder; returns the files.</summary>
    public static IReadOnlyList<string> WritePngs(string folder)
    {
        Directory.CreateDirectory(folder);
        var source = Source();
        var files = new List<string>();
        foreach (var size in Sizes)
        {
            var file = Path.Combine(folder, $"starsign-{size}.png");
            File.WriteAllBytes(file, PngWriter.Encode(Scale(source, size)));
            files.Add(file);
        }
        return files;
    }

    /// <summary>A square sprite scaled to size x size: nearest pixel up by a whole factor, then averaged down.</summary>
    public static Sprite Scale(Sprite source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        if (source.Width != source.Height) throw new ArgumentException("the icon must be square", nameof(source));
        int n = source.Width;
        int common = Lcm(n, size);
        int up = common / n, down = common / size;
        if ((long)common * common > 64L * 1024 * 1024) throw new ArgumentException($"no sharp way from {n} to {size} pixels", nameof(size));

        var pixels = new byte[size * size * 4];
        int area = down * down;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Average the down x down block of the up-scaled picture, colour weighted by alpha.
                long r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < down; j++)
                    for (int i = 0; i < down; i++)
                    {
                        int sx = (x * down + i) / up, sy = (y * down + j) / up;
                        int k = (sy * n + sx) * 4;
                        int alpha = source.Pixels[k + 3];
                        r += source.Pixels[k] * alpha;
                        g += source.Pixels[k + 1] * alpha;
                        b += source.Pixels[k + 2] * alpha;
                        a += alpha;
                    }
                int o = (y * size + x) * 4;
                if (a > 0)
                {
                    pixels[o] = (byte)((r + a / 2) / a);
                    pixels[o + 1] = (byte)((g + a / 2) / a);
                    pixels[o + 2] = (byte)((b + a / 2) / a);
                }
                pixels[o + 3] = (byte)((a + area / 2) / area);
            }
        return new Sprite($"icon-{size}", size, size, pixels);
    }

    private static int Lcm(int a, int b) => a / Gcd(a, b) * b;

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
