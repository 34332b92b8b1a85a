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
    private readonly List<string> lines = new();
    private readonly Font font;

    public RaylibRenderer()
    {
        font = Raylib.GetFontDefault();
    }

    public int TextureCount => textures.Count;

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
        var p = o.Position;
        var at = ViewMapping.WorldToCanvas(new Vector2(p.X, p.Y));
        lines.Clear();
        float wrap = label.WrapWidth * ViewMapping.PixelsPerUnit;
        foreach (var raw in label.Text.Split('\n')) Wrap(raw, wrap, size, spacing);
        float lineHeight = size + spacing * 2;
        float top = at.Y - lines.Count * lineHeight / 2;
        var colour = ToRaylib(label.Color);
        for (int i = 0; i < lines.Count; i++)
        {
            var width = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            float x = label.Alignment switch
            {
                TextAlignment.Left => at.X,
                TextAlignment.Right => at.X - width,
                _ => at.X - width / 2,
            };
            Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, spacing, colour);
        }
    }

    private void Wrap(string text, float maxWidth, float size, float spacing)
    {
        if (maxWidth <= 0 || Raylib.MeasureTextEx(font, text, size, spacing).X <= maxWidth)
        {
            lines.Add(text);
            return;
        }
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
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
