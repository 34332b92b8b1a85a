using System.Drawing;

namespace Starsign.Desktop;

/// <summary>One thing drawn in a frame: its kind, its words ("" for none) and its box in canvas pixels.</summary>
/// <param name="What">The kind; a part of a group is named after it ("advert/button").</param>
/// <param name="Path">The scene object it draws, for the scene's own images and labels.</param>
public readonly record struct ScreenElement(string What, string Text, RectangleF Rect, string? Path = null);

/// <summary>
/// The screen in words: every element drawn in a frame, back to front, in canvas pixels (the
/// 270×480 canvas, origin top left). The drawing itself writes it as it draws (the scene's
/// renderer, the effect layer and the pages, through their canvases), so it lists what was
/// drawn, not what was meant to be. While <see cref="Recording"/> is off every call returns at
/// once and nothing is kept.
/// </summary>
public sealed class ScreenList
{
    private ScreenElement[] items = new ScreenElement[128];
    private readonly int[] open = new int[8];
    private int depth;

    public bool Recording { get; set; }

    public int Count { get; private set; }

    public ScreenElement this[int i] => items[i];

    public IEnumerable<ScreenElement> Elements
    {
        get
        {
            for (int i = 0; i < Count; i++) yield return items[i];
        }
    }

    private static readonly RectangleF Canvas = new(0, 0, ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);

    /// <summary>Forgets the last frame: a frame begins.</summary>
    public void Clear()
    {
        Count = 0;
        depth = 0;
    }

    /// <summary>A whole element drawn at once (a scene image or label).</summary>
    public void Add(string what, string text, RectangleF rect, string? path = null)
    {
        if (!Recording) return;
        rect = RectangleF.Intersect(rect, Canvas);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Push(new ScreenElement(Qualified(what), text, rect, path));
        Grow(rect);
    }

    /// <summary>
    /// Starts a group (a banner, the advert, a page): what is drawn until <see cref="Close"/> makes
    /// its box, and words drawn in it are its parts. A group that draws nothing is not listed.
    /// One the program draws on a scene panel names the panel's object as its path.
    /// </summary>
    public void Open(string what, string text = "", string? path = null)
    {
        if (!Recording) return;
        if (depth == open.Length) throw new InvalidOperationException("groups nested too deep on the screen list");
        Push(new ScreenElement(Qualified(what), text, RectangleF.Empty, path));
        open[depth++] = Count - 1;
    }

    public void Close()
    {
        if (!Recording || depth == 0) return;
        int at = open[--depth];
        if (items[at].Rect.Width <= 0 && at == Count - 1) Count--;
    }

    /// <summary>A shape drawn (a box, a picture, a line): it grows the groups open, or stands alone.</summary>
    public void Mark(RectangleF rect)
    {
        if (!Recording) return;
        rect = RectangleF.Intersect(rect, Canvas);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (depth == 0) Push(new ScreenElement("shape", "", rect));
        else Grow(rect);
    }

    /// <summary>
    /// Words drawn: they grow a group that holds these very words, or are a part of their own;
    /// the same words again over the last ones (a shadow under them) are one element.
    /// </summary>
    public void Words(string words, RectangleF rect)
    {
        if (!Recording) return;
        rect = RectangleF.Intersect(rect, Canvas);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (depth > 0 && items[open[depth - 1]].Text == words)
        {
            Grow(rect);
            return;
        }
        int last = Count - 1;
        if (last >= 0 && (depth == 0 || last > open[depth - 1]) && items[last].Text == words && items[last].Rect.IntersectsWith(rect)
            && items[last].What == Qualified("text"))
        {
            items[last] = items[last] with { Rect = RectangleF.Union(items[last].Rect, rect) };
            Grow(rect);
            return;
        }
        Push(new ScreenElement(Qualified("text"), words, rect));
        Grow(rect);
    }

    private string Qualified(string what) => depth == 0 ? what : items[open[depth - 1]].What + "/" + what;

    private void Push(in ScreenElement e)
    {
        if (Count == items.Length) Array.Resize(ref items, Count * 2);
        items[Count++] = e;
    }

    private void Grow(RectangleF rect)
    {
        for (int d = 0; d < depth; d++)
        {
            ref var e = ref items[open[d]];
            e = e with { Rect = e.Rect.Width <= 0 ? rect : RectangleF.Union(e.Rect, rect) };
        }
    }

    /// <summary>The box of a rectangle turned by degrees about its centre.</summary>
    public static RectangleF Turned(float centreX, float centreY, float width, float height, float degrees)
    {
        if (degrees % 360 == 0) return new RectangleF(centreX - width / 2, centreY - height / 2, width, height);
        float r = degrees * MathF.PI / 180, c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float w = width * c + height * s, h = width * s + height * c;
        return new RectangleF(centreX - w / 2, centreY - h / 2, w, h);
    }
}
