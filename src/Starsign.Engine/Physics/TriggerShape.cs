using System.Numerics;

using Starsign.Engine.Scene;
namespace Starsign.Engine.Physics;

/// <summary>
/// A trigger area on a scene object, following its world transform (scale included). Contacts
/// begin when two enabled shapes on active objects start to overlap.
/// </summary>
public abstract class TriggerShape : IComponentPart
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("shape is not attached");
    public string Tag => SceneObject.Tag;
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Collision layer, 0 to 15. Pairs of layers the world says never meet are not even looked
    /// at (a crowd of shots that ignore each other costs nothing among themselves).
    /// </summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < UniformGrid.MaxLayers ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    private int layer;

    /// <summary>Unique within the world; contact pairs are keyed by it.</summary>
    internal int Id { get; set; } = -1;

    // Where the world's list of shapes holds this one, so leaving marks it there.
    internal int ListSlot;

    // World-space bounds, refreshed once a physics step.
    internal float MinX, MinY, MaxX, MaxY;

    internal void Attach(SceneObject obj) => owner = obj;

    internal abstract TriggerShape Copy();

    /// <summary>Takes the settings of a shape of the same type (a recycled clone's from its template's).</summary>
    internal virtual void CopyStateFrom(TriggerShape other)
    {
        Enabled = other.Enabled;
        Layer = other.Layer;
    }

    /// <summary>Recomputes the world-space form and bounds from the owner's transform.</summary>
    internal abstract void Refresh();

    internal bool Live => Enabled && owner is { IsDestroyed: false, ActiveInHierarchy: true };

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
}

public sealed class CircleShape : TriggerShape
{
    public CircleShape(float radius, Vector2 offset = default)
    {
        Radius = radius;
        Offset = offset;
    }

    public float Radius { get; set; }
    public Vector2 Offset { get; set; }

    internal Vector2 WorldCentre;
    internal float WorldRadius;

    internal override TriggerShape Copy() => new CircleShape(Radius, Offset) { Enabled = Enabled, Layer = Layer };

    internal override void CopyStateFrom(TriggerShape other)
    {
        base.CopyStateFrom(other);
        var c = (CircleShape)other;
        Radius = c.Radius;
        Offset = c.Offset;
    }

    internal override void Refresh()
    {
        var m = SceneObject.WorldMatrix;
        WorldCentre = Vector2.Transform(Offset, m);
        WorldRadius = Radius * MaxAbs(SceneObject.WorldScale);
        MinX = WorldCentre.X - WorldRadius;
        MaxX = WorldCentre.X + WorldRadius;
        MinY = WorldCentre.Y - WorldRadius;
        MaxY = WorldCentre.Y + WorldRadius;
    }
}

/// <summary>A convex polygon (a box is one with four corners), in the object's own space.</summary>
public class PolygonShape : TriggerShape
{
    private readonly Vector2[] local = null!;
    private readonly Vector2[] world = null!;

    public PolygonShape(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(points));
        local = (Vector2[])points.Clone();
        world = new Vector2[points.Length];
    }

    // A box keeps its corners in itself.
    private protected PolygonShape() { }

    /// <summary>The corners in world space, as the last refresh placed them.</summary>
    internal virtual ReadOnlySpan<Vector2> World => world;

    internal override TriggerShape Copy() => new PolygonShape(local) { Enabled = Enabled, Layer = Layer };

    internal override void Refresh() => Place(local, world);

    private protected void Place(ReadOnlySpan<Vector2> corners, Span<Vector2> placed)
    {
        var m = SceneObject.WorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var p = Vector2.Transform(corners[i], m);
            placed[i] = p;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }
}

/// <summary>
/// A box: four corners, held in the shape itself rather than in arrays of their own, so a crowd of
/// shots reads one object less each for its contacts.
/// </summary>
public sealed class BoxShape : PolygonShape
{
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Corners
    {
        private Vector2 first;
    }

    private readonly Corners local;
    private Corners world;

    public BoxShape(Vector2 size, Vector2 offset = default)
    {
        Size = size;
        Offset = offset;
        float hx = size.X / 2, hy = size.Y / 2;
        local[0] = new Vector2(offset.X - hx, offset.Y - hy);
        local[1] = new Vector2(offset.X + hx, offset.Y - hy);
        local[2] = new Vector2(offset.X + hx, offset.Y + hy);
        local[3] = new Vector2(offset.X - hx, offset.Y + hy);
    }

    public Vector2 Size { get; }
    public Vector2 Offset { get; }

    internal override ReadOnlySpan<Vector2> World => world;

    internal override TriggerShape Copy() => new BoxShape(Size, Offset) { Enabled = Enabled, Layer = Layer };

    internal override void Refresh() => Place(local, world);
}
