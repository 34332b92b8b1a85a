/*
 * Turns the scene's drawing calls into Raylib calls. Draw hands the world to SceneDrawing with
 * this object as the ink, and Image gets its texture from TextureOf, which uploads a sprite on
 * first use. Raylib's window must be open before construction and still open at Dispose, since the
 * font and textures belong to its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Color = Starsign.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Desktop;

/// <summary>
/// The window's ink for the scene: what <see cref="SceneDrawing"/> lays out goes into the canvas
/// through Raylib. Textures are made from sprites once and kept.
/// </summary>
public sealed unsafe class RaylibRenderer : ISceneInk, IDisposable
{
    public static readonly RColor Backdrop = new(8, 6, 24, 255);

    /// <summary>
    /// Keyed by reference: pixels changed after a sprite's first upload don't reach its texture.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly SceneDrawing scene = new();
    private readonly Font font;

    public RaylibRenderer()
    {
        font = Raylib.GetFontDefault();
    }

    public Texture2D TextureOf(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t)) return t;
        // The pixels stay pinned only for the upload, which copies them to the graphics card; the
        // image borrows managed memory, so it must not go to UnloadImage.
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
    public void Draw(World world, ScreenList? screen = null, Action<SortingLayer>? beforeLayer = null) => scene.Draw(world, this, screen, beforeLayer);

    public void Clear() => Raylib.ClearBackground(Backdrop);

    /// <summary>
    /// Raylib turns clockwise for positive degrees, so the sign is flipped for angles that count
    /// counter-clockwise.
    /// </summary>
    public void Image(Sprite sprite, RectangleF source, RectangleF dest, Vector2 origin, float rotation, Color tint) =>
        Raylib.DrawTexturePro(TextureOf(sprite), new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), origin, -rotation, ToRaylib(tint));

    public void Text(byte[] line, Vector2 at, float size, float spacing, Color colour)
    {
        // Raylib reads up to a zero byte, so the line must end with one.
        fixed (byte* text = line) Raylib.DrawTextEx(font, (sbyte*)text, at, size, spacing, ToRaylib(colour));
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped rather than wrapped: 1.2 gives 306, then 255.
    /// </summary>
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
