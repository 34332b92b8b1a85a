using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Bosses;

/// <summary>A relic caption: flies the caption path, holds at its pause points, then goes.</summary>
public sealed class TextScript : Behaviour
{
    internal SceneObject[] waypoints = [];
    internal float moveSpeed = 13;
    internal int waypointIndex;
    internal bool waiting;
    internal float timer;

    public bool V3Equal(Vector3 a, Vector3 b) => Planar.Equal(a, b);
}
