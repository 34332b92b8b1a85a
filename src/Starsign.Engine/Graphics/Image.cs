using System.Numerics;

using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
namespace Starsign.Engine.Graphics;

/// <summary>
/// A picture on a scene object. Its size is the sprite's pixel size at 27 px a unit times the
/// object's world scale, unless <see cref="Size"/> is set (world units, before scale).
/// </summary>
public sealed class Image : IComponentPart
{
    public const float PixelsPerUnit = 27f;

    internal Image(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>How much of the picture shows, filled from the left.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Size in world units before the object's scale; null means the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    private float fill = 1f;

    /// <summary>Unscaled size in world units.</summary>
    public Vector2 BaseSize =>
        Size ?? (Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width / PixelsPerUnit, Sprite.Height / PixelsPerUnit));

    internal void CopyFrom(Image other)
    {
        Sprite = other.Sprite;
        Color = other.Color;
        Enabled = other.Enabled;
        fill = other.fill;
        Size = other.Size;
    }
}
