using System.Drawing;
using System.Numerics;
using Starsign.Engine.Resources;
using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Desktop;

/// <summary>
/// The pages' canvas that also writes the screen in words: each call is passed on to the window's
/// canvas (none headless) and its box, taken back from window pixels to canvas pixels through the
/// view the pages draw in, goes on the list. Text is measured as the window measures it.
/// </summary>
public sealed class RecordingPageCanvas(ScreenList list, IPageCanvas? inner = null) : IPageCanvas
{
    public IPageCanvas? Inner { get; set; } = inner;

    /// <summary>Where the canvas lies in the window this frame.</summary>
    public ViewMapping View { get; set; } = ViewMapping.For(ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);

    public int WindowWidth => Inner?.WindowWidth ?? (int)MathF.Ceiling(View.Width + 2 * View.OffsetX);

    public int WindowHeight => Inner?.WindowHeight ?? (int)MathF.Ceiling(View.Height + 2 * View.OffsetY);

    public double Seconds => Inner?.Seconds ?? 0;

    private RectangleF ToCanvas(RectangleF box) =>
        new((box.X - View.OffsetX) / View.Scale, (box.Y - View.OffsetY) / View.Scale, box.Width / View.Scale, box.Height / View.Scale);

    public void Fill(RectangleF box, Color colour)
    {
        Inner?.Fill(box, colour);
        if (colour.A > 0) list.Mark(ToCanvas(box));
    }

    public void Outline(RectangleF box, float thickness, Color colour)
    {
        Inner?.Outline(box, thickness, colour);
        if (colour.A > 0) list.Mark(ToCanvas(box));
    }

    public void Dot(Vector2 centre, float radius, Color colour)
    {
        Inner?.Dot(centre, radius, colour);
        if (colour.A > 0) list.Mark(ToCanvas(new RectangleF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius)));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        Inner?.Line(from, to, thickness, colour);
        if (colour.A <= 0) return;
        float half = thickness / 2;
        var box = RectangleF.FromLTRB(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half, MathF.Max(from.X, to.X) + half, MathF.Max(from.Y, to.Y) + half);
        list.Mark(ToCanvas(box));
    }

    public float TextWidth(string text, float size, float spacing) => Inner?.TextWidth(text, size, spacing) ?? DefaultFont.Width(text, size, spacing);

    public void Text(string text, Vector2 at, float size, float spacing, Color colour)
    {
        Inner?.Text(text, at, size, spacing, colour);
        if (colour.A > 0 && text.Length > 0)
            list.Words(text, ToCanvas(new RectangleF(at.X, at.Y, TextWidth(text, size, spacing), DefaultFont.Height(text, size))));
    }

    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        Inner?.Picture(sprite, x, y, width, height, rotation, tint);
        if (tint.A <= 0) return;
        var box = ToCanvas(ScreenList.Turned(x, y, width, height, rotation));
        if (sprite.Words is { } words) list.Words(words, box);
        else list.Mark(box);
    }

    public void Open(string what, string text = "", string? path = null)
    {
        Inner?.Open(what, text, path);
        list.Open(what, text, path);
    }

    public void Close()
    {
        Inner?.Close();
        list.Close();
    }
}
