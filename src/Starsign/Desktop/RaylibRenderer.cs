using System.Numerics;
using Raylib_cs;
using Starsign.Engine;
using Color = Starsign.Engine.Color;
using Image = Starsign.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Starsign.Desktop;

/// <summary>
/// Draws the world's images and labels into the canvas, by layer and scene order, with colour,
/// alpha, rotation, mirroring and fill. Textures are made from sprites once and kept.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    public static readonly RColor Backdrop = new(8, 6, 24, 255);

    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly DrawList list = new();
    // Kept with each label while it lives; a label of a scene that is gone takes its layout with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, LabelLayout> layouts = new();
    private readonly Font font;

    public RaylibRenderer()
    {
        font = Raylib.GetFontDefault();
    }

    public Texture2D TextureOf(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t)) return t;
        fixed (byte* p = sprite.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        textures[sprite] = t;
        return t;
    }

    /// <summary>Draws the scene; call inside the canvas's texture mode.</summary>
    public void Draw(World world)
    {
        Raylib.ClearBackground(Backdrop);
        world.CollectDrawables(list);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Image is { } img) DrawImage(item.Object, img, item.Sprite!);
            else if (item.Text is { } txt) DrawText(item.Object, txt);
        }
    }

    private void DrawImage(SceneObject o, Image img, Sprite sprite)
    {
        var tex = TextureOf(sprite);
        var scale = o.WorldScale;
        var baseSize = img.BaseSize;
        float w = baseSize.X * MathF.Abs(scale.X) * ViewMapping.PixelsPerUnit;
        float h = baseSize.Y * MathF.Abs(scale.Y) * ViewMapping.PixelsPerUnit;
        if (w <= 0 || h <= 0) return;
        float fill = img.FillAmount;
        if (fill <= 0) return;
        var p = o.Position;
        var at = ViewMapping.WorldToCanvas(new Vector2(p.X, p.Y));
        // Off the canvas whichever way it turns: nothing to draw.
        float reach = (w + h) * 0.75f;
        if (at.X + reach < 0 || at.X - reach > ViewMapping.CanvasWidth || at.Y + reach < 0 || at.Y - reach > ViewMapping.CanvasHeight) return;
        var src = new Rectangle(0, 0, sprite.Width * fill, sprite.Height);
        if (scale.X < 0) src.Width = -src.Width;
        if (scale.Y < 0) src.Height = -src.Height;
        var dest = new Rectangle(at.X, at.Y, w * fill, h);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(w / 2, h / 2), -o.Rotation, ToRaylib(img.Color));
    }

    private void DrawText(SceneObject o, TextLabel label)
    {
        float size = MathF.Max(1, label.FontSize);
        float spacing = size / 10f;
        float wrap = label.WrapWidth * ViewMapping.PixelsPerUnit;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            layouts.Add(label, layout);
        }
        if (!layout.Fits(label.Text, size, wrap)) layout.Build(font, label.Text, size, spacing, wrap);

        var p = o.Position;
        var at = ViewMapping.WorldToCanvas(new Vector2(p.X, p.Y));
        float lineHeight = size + spacing * 2;
        float top = at.Y - layout.Count * lineHeight / 2;
        // A label on a panel slid off the canvas costs nothing.
        float left = label.Alignment switch
        {
            TextAlignment.Left => at.X,
            TextAlignment.Right => at.X - layout.Widest,
            _ => at.X - layout.Widest / 2,
        };
        if (left > ViewMapping.CanvasWidth || left + layout.Widest < 0 || top > ViewMapping.CanvasHeight || top + layout.Count * lineHeight < 0) return;

        var colour = ToRaylib(label.Color);
        for (int i = 0; i < layout.Count; i++)
        {
            float width = layout.Width(i);
            float x = label.Alignment switch
            {
                TextAlignment.Left => at.X,
                TextAlignment.Right => at.X - width,
                _ => at.X - width / 2,
            };
            fixed (byte* text = layout.Line(i))
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, spacing, colour);
        }
    }

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
