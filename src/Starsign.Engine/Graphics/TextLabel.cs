using Starsign.Engine.Scene;

namespace Starsign.Engine.Graphics;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or wrapped lines) of text on a scene object, drawn at its world position.</summary>
public sealed class TextLabel : IComponentPart
{
    internal TextLabel(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>Height of a line in canvas pixels.</summary>
    public float FontSize { get; set; } = 10f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Width in world units at which lines wrap; 0 keeps each line whole.</summary>
    public float WrapWidth { get; set; }

    internal void CopyFrom(TextLabel other)
    {
        Text = other.Text;
        Color = other.Color;
        Enabled = other.Enabled;
        FontSize = other.FontSize;
        Alignment = other.Alignment;
        WrapWidth = other.WrapWidth;
    }
}
