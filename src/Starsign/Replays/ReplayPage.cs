using System.Drawing;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Game.Scene;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Replays;

/// <summary>Where the replay screen's parts are, in window pixels, from places on the 270×480 canvas.</summary>
internal readonly struct ReplayLayout(ViewMapping view)
{
    public const float Left = 14, Right = 256, Top = 36, Bottom = 446, FirstRow = 76, RowHeight = 16;

    public Vector2 At(float x, float y) => new(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);
    public float Px(float size) => size * view.Scale;
    public float Scale => view.Scale;

    public RectangleF Box(float x, float y, float w, float h)
    {
        var at = At(x, y);
        return new RectangleF(at.X, at.Y, Px(w), Px(h));
    }

    public RectangleF Back => Box(135 - 50, 420, 100, 20);
    public RectangleF Up => Box(Right - 24, FirstRow - 14, 18, 12);
    public RectangleF Down => Box(Right - 24, FirstRow + ReplayList.VisibleRows * RowHeight + 2, 18, 12);
    public RectangleF FromHere => Box(150, 437, 110, 16);

    /// <summary>The run's own pause button (top left), which pauses the replay instead.</summary>
    public RectangleF PauseButton => Box(0, 0, 34, 34);

    // The mouse's bar, left of PLAY FROM HERE: pause and play, slower, faster, back.
    public RectangleF PlayPause => Box(12, 437, 26, 16);
    public RectangleF Slower => Box(42, 437, 20, 16);
    public RectangleF Faster => Box(66, 437, 20, 16);
    public RectangleF Leave => Box(90, 437, 52, 16);

    public int RowAt(Vector2 mouse, int scroll, int count)
    {
        var local = (mouse - At(0, 0)) / view.Scale;
        if (local.X < Left || local.X > Right || local.Y < FirstRow) return -1;
        int i = (int)((local.Y - FirstRow) / RowHeight);
        return i < ReplayList.VisibleRows && scroll + i < count ? scroll + i : -1;
    }
}

/// <summary>How the replay screen writes: shadowed text fitted to its room, its buttons, its ships' names.</summary>
internal static class ReplayInk
{
    public static readonly Color Alert = Color.FromBytes(255, 120, 120);

    private static readonly Color ButtonFace = Color.FromBytes(117, 83, 191), ButtonEdge = Color.FromBytes(216, 198, 255);

    /// <summary>A point in a box, its right and bottom edges left out (as a press on the next box over).</summary>
    public static bool Inside(RectangleF box, Vector2 p) => box.Contains(p.X, p.Y);

    /// <summary>A line of text at a canvas place; one wider than <paramref name="fit"/> canvas pixels is made smaller to fit.</summary>
    public static void Text(IPageCanvas canvas, ReplayLayout l, string text, float x, float y, float size, Color colour, int align = -1, float fit = 240)
    {
        float px = l.Px(size), spacing = px / 10;
        float width = canvas.TextWidth(text, px, spacing);
        if (width > l.Px(fit))
        {
            px *= l.Px(fit) / width;
            spacing = px / 10;
            width = canvas.TextWidth(text, px, spacing);
        }
        var at = l.At(x, y);
        if (align == 0) at.X -= width / 2;
        else if (align > 0) at.X -= width;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        canvas.Text(text, at + new Vector2(l.Px(1), l.Px(1)), px, spacing, Shadow);
        canvas.Text(text, at, px, spacing, colour);
    }

    public static void Button(IPageCanvas canvas, ReplayLayout l, RectangleF box, string caption)
    {
        canvas.Open("button", caption);
        canvas.Fill(box, ButtonFace);
        canvas.Outline(box, MathF.Max(1, l.Px(1)), ButtonEdge);
        var centre = (new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2) - l.At(0, 0)) / l.Px(1);
        Text(canvas, l, caption, centre.X, centre.Y - 5, 10, Ink, 0, fit: box.Width / l.Px(1) - 2);
        canvas.Close();
    }

    public static string ShipName(int ship) =>
        ship >= 0 && ship < ShipDesigns.All.Count ? ShipDesigns.All[ship].Name.ToUpperInvariant() : $"SHIP {ship}";
}
