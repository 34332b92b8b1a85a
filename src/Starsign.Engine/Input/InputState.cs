using System.Numerics;

namespace Starsign.Engine.Input;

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

    /// <summary>
    /// The pointer reaches the game on a grid of 1/512 world unit, finer than any screen's pixels
    /// (a 4K monitor shows about 200 pixels a unit), as a touch screen's pixels are: a run's input
    /// is then whole numbers that can be written down small and exactly, and every input source
    /// (mouse, keys, pad, script, pilot) lands on the same places.
    /// </summary>
    public const float PointerGrid = 512f;

    /// <summary>The pointer position as the game takes it.</summary>
    public static Vector2 OnGrid(Vector2 p) => new(MathF.Round(p.X * PointerGrid) / PointerGrid, MathF.Round(p.Y * PointerGrid) / PointerGrid);

    /// <summary>The pointer as the game takes it: within the field, on the grid; a position that is not a number keeps the last.</summary>
    private Vector2 Taken(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) ? OnGrid(Vector2.Clamp(p, -FieldHalfSize, FieldHalfSize)) : PointerWorld;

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
        PointerWorld = Taken(frame.Pointer);
        BackPressed = frame.BackPressed;
    }

    /// <summary>
    /// Sets the pointer as the last frame left it, so the next frame sees presses and releases
    /// against it (a replay starting where a finger was already down).
    /// </summary>
    public void Resume(bool held, Vector2 pointer)
    {
        PointerHeld = held;
        PointerWorld = Taken(pointer);
        PointerWentDown = false;
        PointerWentUp = false;
        BackPressed = false;
    }
}
