/*
 * Passes each drawing call to Inner, when there is one, then puts the box it covers on the list,
 * so the list fills the same way when nothing is drawn. A colour with no alpha still reaches Inner
 * but leaves no box.
 */
using System.Drawing;
using Starsign.Desktop;
using Starsign.Engine.Resources;
using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Effects;

/// <summary>
/// The effect layer's canvas that also writes the screen in words: each call is passed on to the
/// canvas drawing it (none headless) and its box goes on the list, in canvas pixels.
/// </summary>
public sealed class RecordingEffectCanvas(ScreenList list, IEffectCanvas? inner = null) : IEffectCanvas
{
    /// <summary>
    /// Swap this only outside an Open and Close pair, or the new canvas gets a Close without its
    /// Open.
    /// </summary>
    public IEffectCanvas? Inner { get; set; } = inner;

    public void Rect(float x, float y, float width, float height, Color colour)
    {
        Inner?.Rect(x, y, width, height, colour);
        if (colour.A > 0) list.Mark(new RectangleF(x, y, width, height));
    }

    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        Inner?.Picture(sprite, x, y, width, height, rotation, tint);
        if (tint.A <= 0) return;
        var box = ScreenList.Turned(x, y, width, height, rotation);
        if (sprite.Words is { } words) list.Words(words, box);
        else list.Mark(box);
    }

    /// <summary>
    /// The interface's default would send a white copy through Picture, and Inner's own Flash would
    /// not run. Only the box is marked, so flashing a picture with words does not list them again.
    /// </summary>
    public void Flash(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        Inner?.Flash(sprite, x, y, width, height, rotation, tint);
        if (tint.A > 0) list.Mark(ScreenList.Turned(x, y, width, height, rotation));
    }

    public void Rim(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        Inner?.Rim(sprite, x, y, width, height, rotation, tint);
        if (tint.A > 0) list.Mark(ScreenList.Turned(x, y, width, height, rotation));
    }

    /// <summary>
    /// The glow runs along all four edges, so its box is the whole canvas whatever the depth.
    /// </summary>
    public void EdgeGlow(float depth, Color colour)
    {
        Inner?.EdgeGlow(depth, colour);
        if (colour.A > 0) list.Mark(new RectangleF(0, 0, ViewMapping.CanvasWidth, ViewMapping.CanvasHeight));
    }

    public void Open(string what, string text = "")
    {
        Inner?.Open(what, text);
        list.Open(what, text);
    }

    public void Close()
    {
        Inner?.Close();
        list.Close();
    }
}
