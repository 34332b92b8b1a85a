using System.Numerics;

namespace Starsign.Engine;

/// <summary>What the player does in one frame, as the backend, a script or the pilot reports it.</summary>
public struct InputFrame
{
    public bool PointerHeld;
    /// <summary>Pointer position in world units.</summary>
    public Vector2 Pointer;
    public bool BackPressed;
    /// <summary>Any key, button or pointer activity this frame (for idle detection).</summary>
    public bool AnyActivity;
}

/// <summary>The input the behaviours read: the pointer and the back key of this frame.</summary>
public sealed class InputState
{
    /// <summary>
    /// Half the field the camera shows, in world units: the pointer is held within it, wherever
    /// it comes from, so nothing that follows it can leave the screen.
    /// </summary>
    public static readonly Vector2 FieldHalfSize = new(2.8125f, 5f);

    private readonly List<string> clicks = new();

    public bool PointerHeld { get; private set; }
    public Vector2 PointerWorld { get; private set; }
    public bool BackPressed { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>Maps a window position to world units; set by the backend.</summary>
    public Func<Vector2, Vector2> ScreenToWorldMap { get; set; } = p => p;

    /// <summary>Maps world units to a window position; set by the backend.</summary>
    public Func<Vector2, Vector2> WorldToScreenMap { get; set; } = p => p;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector3 PointerScreen => new(WorldToScreenMap(PointerWorld), 0);

    public Vector3 ScreenToWorld(Vector3 screen) => new(ScreenToWorldMap(new Vector2(screen.X, screen.Y)), 0);

    /// <summary>Controls named to be clicked this frame (scripts, the pilot).</summary>
    public IReadOnlyList<string> PendingClicks => clicks;

    /// <summary>Queues a tap on the control of the object named <paramref name="objectName"/>.</summary>
    public void QueueClick(string objectName) => clicks.Add(objectName);

    internal void ClearClicks() => clicks.Clear();

    internal void Apply(in InputFrame frame)
    {
        PointerWentDown = frame.PointerHeld && !PointerHeld;
        PointerWentUp = !frame.PointerHeld && PointerHeld;
        PointerHeld = frame.PointerHeld;
        PointerWorld = float.IsFinite(frame.Pointer.X) && float.IsFinite(frame.Pointer.Y)
            ? Vector2.Clamp(frame.Pointer, -FieldHalfSize, FieldHalfSize)
            : PointerWorld;
        BackPressed = frame.BackPressed;
    }
}
