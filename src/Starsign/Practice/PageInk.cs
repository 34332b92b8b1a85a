using System.Drawing;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Practice;

/// <summary>How the practice and records pages write and frame things, in canvas places on the window.</summary>
internal static class PageInk
{

    /// <summary>
    /// With offset 40 and scale 2, canvas x 10 lands at window x 60.
    /// </summary>
    public static Vector2 At(ViewMapping view, float x, float y) => new(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);

    public static RectangleF Box(ViewMapping view, float x, float y, float w, float h)
    {
        var at = At(view, x, y);
        return new RectangleF(at.X, at.Y, w * view.Scale, h * view.Scale);
    }

    /// <summary>
    /// All four edges count as inside, so boxes that touch share their common edge.
    /// </summary>
    public static bool Inside(RectangleF r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.X + r.Width && p.Y <= r.Y + r.Height;

    /// <summary>Any part of the curtain drawn: it covers the whole screen, falling or lifting. <paramref name="scratch"/> is the caller's own list, so nothing is made.</summary>
    public static bool CurtainDown(World w, List<SceneObject> scratch)
    {
        w.FindAllWithTag(Game.Scene.SceneContract.Tags.Curtain, scratch);
        bool down = false;
        foreach (var c in scratch) down |= c.ActiveInHierarchy && c.Image is { Enabled: true } img && img.Color.A > 0;
        scratch.Clear();
        return down;
    }

    /// <summary>
    /// The run's own words (its PRACTICE or DAILY label) lie under what covers the run: the pause
    /// menu, the curtain and the advert, all drawn in the canvas beneath the window's pages. Covered, they are not drawn.
    /// </summary>
    public static bool RunCovered(World w, List<SceneObject> scratch) =>
        Game.Flow.GameStatus.Paused(w) || w.Ads.IsShowing || CurtainDown(w, scratch);

    /// <summary>The whole canvas's place in the window, on whole pixels.</summary>
    public static RectangleF Field(ViewMapping view) => new((int)view.OffsetX, (int)view.OffsetY, (int)view.Width, (int)view.Height);

    /// <summary>The page's frame over a darkened field.</summary>
    public static void Page(IPageCanvas canvas, ViewMapping view, string title)
    {
        canvas.Fill(Field(view), Color.FromBytes(4, 3, 14, 160));
        var panel = Box(view, 10, 30, 250, 422);
        canvas.Fill(panel, Panel);
        canvas.Outline(panel, MathF.Max(1, view.Scale), Gold);
        Text(canvas, view, title, 135, 38, 20, Gold, 0);
    }

    /// <summary>A button's face and edge, as the scene's buttons look: gold is the focus frame's alone.</summary>
    private static readonly Color ButtonFace = Color.FromBytes(117, 83, 191), ButtonEdge = Color.FromBytes(216, 198, 255);

    /// <param name="on">The scene object the button sits on, when it is drawn on a scene panel.</param>
    public static void Button(IPageCanvas canvas, ViewMapping view, RectangleF box, string caption, float size = 10, string? on = null)
    {
        canvas.Open("button", caption, on);
        canvas.Fill(box, ButtonFace);
        canvas.Outline(box, MathF.Max(1, view.Scale), ButtonEdge);
        var centre = (new Vector2(box.X, box.Y) - At(view, 0, 0)) / view.Scale + new Vector2(box.Width, box.Height) / (2 * view.Scale);
        Text(canvas, view, caption, centre.X, centre.Y - size / 2, size, Ink, 0);
        canvas.Close();
    }

    /// <summary>A line of text at a canvas place; one wider than <paramref name="fit"/> canvas pixels (240 unless said) is made smaller to fit.</summary>
    public static void Text(IPageCanvas canvas, ViewMapping view, string text, float x, float y, float size, Color colour, int align, float fit = 240)
    {
        float px = size * view.Scale, spacing = px / 10;
        fit *= view.Scale;
        float width = canvas.TextWidth(text, px, spacing);
        if (width > fit)
        {
            px *= fit / width;
            spacing = px / 10;
            width = canvas.TextWidth(text, px, spacing);
        }
        var at = At(view, x, y);
        if (align == 0) at.X -= width / 2;
        else if (align > 0) at.X -= width;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        canvas.Text(text, at + new Vector2(view.Scale, view.Scale), px, spacing, Shadow);
        canvas.Text(text, at, px, spacing, colour);
    }
}
