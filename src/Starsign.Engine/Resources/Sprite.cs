namespace Starsign.Engine.Resources;

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, row by row from the top. The name is the last
/// segment of the resource path it was loaded from, which the game compares ("LeoShoot").
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>The words a picture of text shows (a banner, a popup), for the screen in words; null for other pictures.</summary>
    public string? Words { get; init; }

    /// <summary>Same pixels under another name (the name always follows the path it is served under).</summary>
    public Sprite WithName(string name) => name == Name ? this : new Sprite(name, Width, Height, Pixels);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
