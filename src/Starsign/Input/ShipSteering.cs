using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Input;
namespace Starsign.Input;

/// <summary>
/// In a run, the steering keys, the d-pad and the left stick move the point the ship follows,
/// with the pointer held while they are used, as a finger dragged across the screen would.
/// </summary>
public sealed class ShipSteering
{
    /// <summary>How fast the keys and a full stick move the followed point, in world units a second.</summary>
    public const float SteerSpeed = 7f;

    /// <summary>How far the followed point may run ahead of the ship (a hit ship does not follow).</summary>
    public const float MaxLead = 1.2f;

    public const float StickDeadZone = 0.25f;

    private bool steering;
    private Vector2 point;

    public void Reset() => steering = false;

    public static Vector2 DeadZoned(Vector2 stick)
    {
        float len = stick.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1 - StickDeadZone));
        return stick / len * scaled;
    }

    /// <summary>The way the keys and the pad point, in world axes (+y up).</summary>
    public static Vector2 Direction(IDeviceInput dev, KeyBindings keys, Vector2 stick)
    {
        var dir = Vector2.Zero;
        if (keys.Down(dev, KeyAction.SteerLeft) || dev.PadDown(PadButton.DpadLeft)) dir.X -= 1;
        if (keys.Down(dev, KeyAction.SteerRight) || dev.PadDown(PadButton.DpadRight)) dir.X += 1;
        if (keys.Down(dev, KeyAction.SteerUp) || dev.PadDown(PadButton.DpadUp)) dir.Y += 1;
        if (keys.Down(dev, KeyAction.SteerDown) || dev.PadDown(PadButton.DpadDown)) dir.Y -= 1;
        if (dir != Vector2.Zero) return Vector2.Normalize(dir);
        // Pads report +y down; the world has +y up.
        return new Vector2(stick.X, -stick.Y);
    }

    /// <param name="ship">Where the ship is now; null when there is none to steer.</param>
    public void Steer(Vector2 dir, Vector3? ship, float timeScale, double dt, ref InputFrame frame)
    {
        if (dir == Vector2.Zero || ship is not { } s)
        {
            steering = false;
            return;
        }
        var at = new Vector2(s.X, s.Y);
        // The first press lands on the ship itself, as a finger put down on it would.
        if (!steering) point = at;
        steering = true;
        if (timeScale > 0) point += dir * SteerSpeed * (float)dt;
        var lead = point - at;
        if (lead.Length() > MaxLead) point = at + Vector2.Normalize(lead) * MaxLead;
        point = new Vector2(
            Math.Clamp(point.X, -ViewMapping.HalfWidth, ViewMapping.HalfWidth),
            Math.Clamp(point.Y, -ViewMapping.HalfHeight, ViewMapping.HalfHeight));
        frame.PointerHeld = true;
        frame.Pointer = point;
        frame.AnyActivity = true;
    }
}
