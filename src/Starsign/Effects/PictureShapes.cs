using Starsign.Engine.Resources;
namespace Starsign.Effects;

/// <summary>
/// A picture's shape in white, and its outermost pixels in white, made from its pixels: for a
/// canvas that can only draw pictures. The window draws both straight from the picture itself.
/// </summary>
public static class PictureShapes
{
    private static readonly Dictionary<Sprite, Sprite> whites = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Sprite, Sprite> rims = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where a pixel counts as part of the shape, for the rim.</summary>
    public const int SolidAlpha = 128;

    /// <summary>The picture in plain white, for a flash that reads as white whatever the tint under it.</summary>
    public static Sprite White(Sprite sprite)
    {
        lock (whites)
        {
            if (whites.TryGetValue(sprite, out var s)) return s;
            var px = (byte[])sprite.Pixels.Clone();
            for (int i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
            return whites[sprite] = new Sprite(sprite.Name + "White", sprite.Width, sprite.Height, px);
        }
    }

    /// <summary>The outermost pixels of a picture's shape in white, for the light rim of a later lap.</summary>
    public static Sprite Rim(Sprite sprite)
    {
        lock (rims)
        {
            if (rims.TryGetValue(sprite, out var s)) return s;
            var src = sprite.Pixels;
            int w = sprite.Width, h = sprite.Height;
            var px = new byte[src.Length];
            bool Solid(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && src[(y * w + x) * 4 + 3] >= SolidAlpha;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!Solid(x, y) || (Solid(x - 1, y) && Solid(x + 1, y) && Solid(x, y - 1) && Solid(x, y + 1))) continue;
                    int i = (y * w + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
                }
            return rims[sprite] = new Sprite(sprite.Name + "Rim", w, h, px);
        }
    }
}
