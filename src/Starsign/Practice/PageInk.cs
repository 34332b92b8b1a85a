using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;

namespace Starsign.Practice;

/// <summary>How the practice and records pages write and frame things, in canvas places on the window.</summary>
internal static class PageInk
{
    public static readonly Raylib_cs.Color Ink = new(237, 232, 255, 255);
    public static readonly Raylib_cs.Color Gold = new(255, 214, 110, 255);
    public static readonly Raylib_cs.Color Dim = new(150, 146, 190, 255);
    public static readonly Raylib_cs.Color Shadow = new(8, 6, 24, 255);
    public static readonly Raylib_cs.Color Panel = new(10, 8, 30, 245);
    public static readonly Raylib_cs.Color Chosen = new(70, 52, 130, 255);

    public static Vector2 At(ViewMapping view, float x, float y) => new(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);

    public static Rectangle Box(ViewMapping view, float x, float y, float w, float h) => new(At(view, x, y), w * view.Scale, h * view.Scale);

    public static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.X + r.Width && p.Y <= r.Y + r.Height;

    /// <summary>The page's frame over a darkened field.</summary>
    public static void Page(ViewMapping view, string title)
    {
        Raylib.DrawRectangle((int)view.OffsetX, (int)view.OffsetY, (int)view.Width, (int)view.Height, new Raylib_cs.Color(4, 3, 14, 160));
        var panel = Box(view, 10, 30, 250, 422);
        Raylib.DrawRectangleRec(panel, Panel);
        Raylib.DrawRectangleLinesEx(panel, MathF.Max(1, view.Scale), Gold);
        Text(view, title, 135, 38, 20, Gold, 0);
    }

    public static void Button(ViewMapping view, Rectangle box, string caption, float size = 10)
    {
        Raylib.DrawRectangleRec(box, Chosen);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, view.Scale), Gold);
        var centre = (new Vector2(box.X, box.Y) - At(view, 0, 0)) / view.Scale + new Vector2(box.Width, box.Height) / (2 * view.Scale);
        Text(view, caption, centre.X, centre.Y - size / 2, size, Ink, 0);
    }

    /// <summary>A line of text at a canvas place; one wider than 240 canvas pixels is made smaller to fit.</summary>
    public static void Text(ViewMapping view, string text, float x, float y, float size, Raylib_cs.Color colour, int align)
    {
        var font = Raylib.GetFontDefault();
        float px = size * view.Scale, spacing = px / 10, fit = 240 * view.Scale;
        var measure = Raylib.MeasureTextEx(font, text, px, spacing);
        if (measure.X > fit)
        {
            px *= fit / measure.X;
            spacing = px / 10;
            measure = Raylib.MeasureTextEx(font, text, px, spacing);
        }
        var at = At(view, x, y);
        if (align == 0) at.X -= measure.X / 2;
        else if (align > 0) at.X -= measure.X;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        Raylib.DrawTextEx(font, text, at + new Vector2(view.Scale, view.Scale), px, spacing, Shadow);
        Raylib.DrawTextEx(font, text, at, px, spacing, colour);
    }
}
