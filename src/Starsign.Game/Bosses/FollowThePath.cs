using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Bosses;

/// <summary>Flies a boss along its path, calls its attacks and takes it off screen after the fight.</summary>
public sealed class FollowThePath : Behaviour
{
    internal SceneObject[] waypoints = [];
    public float moveSpeed = 2;
    internal int waypointIndex;
    public bool defeated;
    public string PathName = "";
    public bool randomPath;

    public void Defeated() => defeated = true;

    public bool V3Equal(Vector3 a, Vector3 b) => Planar.Equal(a, b);
}
