using System.Numerics;

using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
namespace Starsign.Engine.Graphics;

/// <summary>
/// A control: a hit area centred on its object (world units, scaled with the object) and an action.
/// A pointer pressed and released inside the area fires the action once.
/// </summary>
public sealed class Button : IComponentPart
{
    internal Button(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Vector2 HitSize { get; set; } = new(1, 1);
    public Action? Action { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Sprite shown while the pointer holds the button down; null keeps the image as it is.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>The pointer went down on this button and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    public bool Contains(Vector2 world)
    {
        var centre = SceneObject.Position;
        var scale = SceneObject.WorldScale;
        float hw = HitSize.X * MathF.Abs(scale.X) * 0.5f, hh = HitSize.Y * MathF.Abs(scale.Y) * 0.5f;
        return MathF.Abs(world.X - centre.X) <= hw && MathF.Abs(world.Y - centre.Y) <= hh;
    }

    /// <summary>Fires the action as a tap would (used by scripts and the pilot).</summary>
    public void Click() => Action?.Invoke();

    internal void CopyFrom(Button other)
    {
        HitSize = other.HitSize;
        Action = other.Action;
        Interactable = other.Interactable;
        PressedSprite = other.PressedSprite;
        IsPressed = false;
    }
}
