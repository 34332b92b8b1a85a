using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;

namespace Starsign.Effects;

/// <summary>The effects' colours and the two ways every part of them places a picture.</summary>
internal static class EffectInk
{
    public const float CanvasW = ViewMapping.CanvasWidth, CanvasH = ViewMapping.CanvasHeight;

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Gold = Color.FromBytes(255, 214, 110);
    public static readonly Color Spark = Color.FromBytes(255, 244, 200);
    public static readonly Color Ember = Color.FromBytes(240, 110, 60);
    public static readonly Color Alarm = Color.FromBytes(255, 80, 80);
    public static readonly Color Cyan = Color.FromBytes(120, 230, 255);
    public static readonly Color Pale = Color.FromBytes(237, 232, 255);
    public static readonly (Color, Color, Color) White3 = (Pale, White, Spark);

    /// <summary>
    /// A picture at its own size, its edges on whole canvas pixels. Centred on a whole pixel, a
    /// picture of odd width starts half a pixel over and loses a column ("SMA_LER").
    /// </summary>
    public static void Upright(IEffectCanvas canvas, Sprite s, float centreX, float centreY, Color tint)
    {
        float left = MathF.Round(centreX - s.Width / 2f), top = MathF.Round(centreY - s.Height / 2f);
        canvas.Picture(s, left + s.Width / 2f, top + s.Height / 2f, s.Width, s.Height, 0, tint);
    }

    /// <summary>The size an image is drawn at, in canvas pixels, as the renderer draws it.</summary>
    public static Vector2 SizeOf(SceneObject o, Image img)
    {
        var scale = o.WorldScale;
        var size = img.BaseSize;
        return new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * ViewMapping.PixelsPerUnit;
    }
}

/// <summary>A dark, a middle and a light colour of each picture, for the debris that flies from it; worked out once a picture.</summary>
internal sealed class Palettes
{
    private readonly Dictionary<Sprite, (Color, Color, Color)> palettes = new(ReferenceEqualityComparer.Instance);

    public (Color, Color, Color) Of(Sprite sprite)
    {
        if (palettes.TryGetValue(sprite, out var p)) return p;
        var px = sprite.Pixels;
        // Sum the opaque pixels into three bands by brightness.
        var sum = new float[12];
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200) continue;
            int lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
            int band = lum < 85 ? 0 : lum < 170 ? 1 : 2;
            sum[band * 4] += px[i];
            sum[band * 4 + 1] += px[i + 1];
            sum[band * 4 + 2] += px[i + 2];
            sum[band * 4 + 3]++;
        }
        Color Band(int b, Color fallback) => sum[b * 4 + 3] == 0 ? fallback
            : new Color(sum[b * 4] / sum[b * 4 + 3] / 255f, sum[b * 4 + 1] / sum[b * 4 + 3] / 255f, sum[b * 4 + 2] / sum[b * 4 + 3] / 255f, 1);
        var mid = Band(1, EffectInk.Pale);
        p = (Band(0, mid), mid, Band(2, mid));
        palettes[sprite] = p;
        return p;
    }
}
