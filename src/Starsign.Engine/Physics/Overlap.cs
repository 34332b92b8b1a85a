/*
 * Decides exactly whether two shapes overlap, using the world-space centres, radii, corners and
 * bounds their last Refresh stored, so both must be refreshed before Test. Test rejects on bounds,
 * then picks a routine by the pair's types. Circle against polygon combines containment with edge
 * distances; two polygons are searched for a separating axis. No state is kept between calls.
 */
using System.Numerics;

namespace Starsign.Engine.Physics;

/// <summary>Exact overlap tests between world-space shapes (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(TriggerShape a, TriggerShape b)
    {
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) return false;
        // A BoxShape takes the PolygonShape arms, its corners coming through the overridden World.
        return (a, b) switch
        {
            (CircleShape ca, CircleShape cb) => Circles(ca, cb),
            (CircleShape ca, PolygonShape pb) => CirclePolygon(ca, pb.World),
            (PolygonShape pa, CircleShape cb) => CirclePolygon(cb, pa.World),
            (PolygonShape pa, PolygonShape pb) => Polygons(pa.World, pb.World),
            _ => false,
        };
    }

    private static bool Circles(CircleShape a, CircleShape b)
    {
        float r = a.WorldRadius + b.WorldRadius;
        // Comparing squares avoids a root: radii 1 and 2 with centres 3 apart give 9 <= 9, a
        // touch.
        return Vector2.DistanceSquared(a.WorldCentre, b.WorldCentre) <= r * r;
    }

    private static bool CirclePolygon(CircleShape c, ReadOnlySpan<Vector2> poly)
    {
        var p = c.WorldCentre;
        // A circle deep inside can be farther than its radius from every edge, so the edge loop
        // alone would miss it.
        if (Contains(poly, p)) return true;
        float r2 = c.WorldRadius * c.WorldRadius;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (DistanceSquaredToSegment(p, a, b) <= r2) return true;
        }
        return false;
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: a (0,0), b (4,0), p (6,0) gives 24/16,
        // cut to 1. A zero-length edge would divide by zero, so a is used.
        float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Point in convex polygon, whichever way its corners wind.</summary>
    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on the edge's line favours neither side.
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Separating axis test for two convex polygons.</summary>
    private static bool Polygons(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    /// <summary>
    /// Tries only a's edge normals, hence the second call with the arguments swapped.
    /// </summary>
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            // Left unnormalised, since its length scales both projections alike.
            var axis = new Vector2(-e.Y, e.X);
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(poly[0], axis);
        for (int i = 1; i < poly.Length; i++)
        {
            float d = Vector2.Dot(poly[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
