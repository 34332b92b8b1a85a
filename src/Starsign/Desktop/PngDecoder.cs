/*
 * Decodes through Raylib into native memory, then copies the pixels into a managed array, so the
 * sprite doesn't depend on the image freed at the end.
 */
using Raylib_cs;
using Starsign.Engine.Resources;
namespace Starsign.Desktop;

/// <summary>Reads a PNG (or any picture Raylib knows) into a sprite; needs no window.</summary>
public static unsafe class PngDecoder
{
    public static Sprite? Read(string file)
    {
        var img = Raylib.LoadImage(file);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            // Four bytes a pixel from here on, whatever the file held: a 2 by 3 picture needs 24.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
            return new Sprite(Path.GetFileNameWithoutExtension(file), img.Width, img.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
