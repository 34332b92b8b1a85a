using System.Numerics;

namespace Starsign.Engine.Scene;

/// <summary>Moves in the x-y plane, used by the boss paths, the captions and the panels.</summary>
public static class Planar
{
    /// <summary>
    /// Moves <paramref name="from"/> towards <paramref name="to"/> in x and y by at most
    /// <paramref name="maxDistance"/>, never past it; z becomes 0.
    /// </summary>
    public static Vector3 Step(Vector3 from, Vector3 to, float maxDistance)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float d2 = dx * dx + dy * dy;
        if (d2 == 0 || (maxDistance >= 0 && d2 <= maxDistance * maxDistance)) return new Vector3(to.X, to.Y, 0);
        float d = MathF.Sqrt(d2);
        return new Vector3(from.X + dx / d * maxDistance, from.Y + dy / d * maxDistance, 0);
    }

    /// <summary>
    /// The arrival test: the squared length of the x-y difference, computed in single precision
    /// and widened to double, is strictly below 0.001.
    /// </summary>
    public static bool Equal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        float sq = dx * dx + dy * dy;
        return (double)sq < 0.001;
    }
}
