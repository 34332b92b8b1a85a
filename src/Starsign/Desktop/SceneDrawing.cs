using System.Drawing;
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Color = Starsign.Engine.Graphics.Color;
using Image = Starsign.Engine.Graphics.Image;

namespace Starsign.Desktop;

/// <summary>Where the scene's pictures and lines of text land; the window's is the renderer, headless there is none.</summary>
public interface ISceneInk
{
    void Clear();

    /// <summary>Part of a sprite (source in its pixels, negative sizes mirror) into dest, turned about origin.</summary>
    void Image(Sprite sprite, RectangleF source, RectangleF dest, Vector2 origin, float rotation, Color tint);

    /// <summary>A line of text (UTF-8, ended by a zero) with its top left at a place.</summary>
    void Text(byte[] line, Vector2 at, float size, float spacing, Color colour);
}

/// <summary>
/// Lays the world's images and labels out on the canvas, by layer and scene order, with colour,
/// alpha, rotation, mirroring and fill, and hands each to the ink; what it hands over it also
/// writes on the screen list. Between the layers the caller draws its own (the effects).
/// </summary>
public sealed class SceneDrawing
{
    private readonly DrawList list = new();
    // Kept with each label while it lives; a label of a scene that is gone takes its layout with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, LabelLayout> layouts = new();

    /// <param name="beforeLayer">Called once for each layer, before its first item.</param>
    public void Draw(World world, ISceneInk? ink, ScreenList? screen = null, Action<SortingLayer>? beforeLayer = null)
    {
        ink?.Clear();
        world.CollectDrawables(list);
        int next = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            while (next <= (int)item.Layer) beforeLayer?.Invoke((SortingLayer)next++);
            if (item.Image is { } img) DrawImage(item.Object, img, item.Sprite!, ink, screen);
            else if (item.Text is { } txt) DrawText(item.Object, txt, ink, screen);
        }
        while (next <= (int)SortingLayer.Overlay) beforeLayer?.Invoke((SortingLayer)next++);
    }

    private static void DrawImage(SceneObject o, Image img, Sprite sprite, ISceneInk? ink, ScreenList? screen)
    {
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
        var src = new RectangleF(0, 0, sprite.Width * fill, sprite.Height);
        if (scale.X < 0) src.Width = -src.Width;
        if (scale.Y < 0) src.Height = -src.Height;
        var dest = new RectangleF(at.X, at.Y, w * fill, h);
        ink?.Image(sprite, src, dest, new Vector2(w / 2, h / 2), o.Rotation, img.Color);
        if (screen is { Recording: true })
        {
            // Filled from the left: the box is the part drawn, about the picture's own centre.
            var box = ScreenList.Turned(at.X, at.Y, w, h, o.Rotation);
            if (fill < 1 && o.Rotation % 360 == 0) box.Width = w * fill;
            screen.Add(o.Button is not null ? "button" : "image", "", box, PathOf(o));
        }
    }

    private void DrawText(SceneObject o, TextLabel label, ISceneInk? ink, ScreenList? screen)
    {
        float size = MathF.Max(1, label.FontSize);
        float spacing = size / 10f;
        float wrap = label.WrapWidth * ViewMapping.PixelsPerUnit;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            layouts.Add(label, layout);
        }
        if (!layout.Fits(label.Text, size, wrap)) layout.Build(label.Text, size, spacing, wrap);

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

        bool listing = screen is { Recording: true };
        var box = RectangleF.Empty;
        for (int i = 0; i < layout.Count; i++)
        {
            float width = layout.Width(i);
            float x = label.Alignment switch
            {
                TextAlignment.Left => at.X,
                TextAlignment.Right => at.X - width,
                _ => at.X - width / 2,
            };
            var place = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            ink?.Text(layout.Line(i), place, size, spacing, label.Color);
            if (listing && width > 0)
            {
                var line = new RectangleF(place.X, place.Y, width, size);
                box = box.Width <= 0 ? line : RectangleF.Union(box, line);
            }
        }
        if (listing) screen!.Add("label", label.Text, box, PathOf(o));
    }

    /// <summary>Names from the root, joined by "/", as the dump writes them.</summary>
    public static string PathOf(SceneObject o)
    {
        if (o.Parent is null) return o.Name;
        return PathOf(o.Parent) + "/" + o.Name;
    }
}
