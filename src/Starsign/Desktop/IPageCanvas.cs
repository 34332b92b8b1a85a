using System.Drawing;
using System.Numerics;
using Starsign.Engine.Resources;
using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Desktop;

/// <summary>
/// Where the pages over the game draw (the advert, CONTROLS, PRACTICE, RECORDS): window pixels,
/// text in the window's own font. The pages never meet the graphics library; the window gives them this.
/// </summary>
public interface IPageCanvas
{
    int WindowWidth { get; }
    int WindowHeight { get; }

    /// <summary>Real seconds since the window opened, for what pulses (never the game's time).</summary>
    double Seconds { get; }

    void Fill(RectangleF box, Color colour);

    /// <summary>A frame inside the box's edges, thickness pixels wide.</summary>
    void Outline(RectangleF box, float thickness, Color colour);

    void Dot(Vector2 centre, float radius, Color colour);

    void Line(Vector2 from, Vector2 to, float thickness, Color colour);

    /// <summary>How wide text comes out at size pixels with spacing pixels between letters.</summary>
    float TextWidth(string text, float size, float spacing);

    /// <summary>Text with its top left at a place, as <see cref="TextWidth"/> measures it.</summary>
    void Text(string text, Vector2 at, float size, float spacing, Color colour);

    /// <summary>A picture centred on (x, y), turned by rotation degrees.</summary>
    void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint);

    /// <summary>
    /// What is drawn until <see cref="Close"/> is one element of the screen in words (a page, a
    /// button on it); <paramref name="path"/> names the scene object it is part of, if any.
    /// </summary>
    void Open(string what, string text = "", string? path = null) { }

    void Close() { }
}
