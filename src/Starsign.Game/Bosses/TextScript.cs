/*
 * Carries a caption along the children of the text path in their order. EachFrame either counts
 * out a hold or calls Move, which steps towards the current point and raises the index on arrival.
 * A point tagged ShootPoint sets waiting, and an index past the end destroys the caption.
 */
using System.Numerics;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>A relic caption: flies the caption path, holds at its pause points, then goes.</summary>
public sealed class TextScript : Behaviour
{
    internal SceneObject[] waypoints = [];
    internal float moveSpeed = 13;
    internal int waypointIndex;
    internal bool waiting;
    internal float timer;

    internal const float HoldSeconds = 2;

    public override void Created()
    {
        var path = Find(Names.TextPath)!;
        waypoints = new SceneObject[path.ChildCount];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = path.GetChild(i);
    }

    public override void BeforeFirstFrame()
    {
        // The caption leaves the relic at once and starts on the path.
        var start = waypoints[0].Position;
        SceneObject.Position = new Vector3(start.X, start.Y, 0);
    }

    public override void EachFrame()
    {
        if (waiting)
        {
            timer += Time.DeltaTime;
            if (timer > HoldSeconds)
            {
                waiting = false;
                // Cleared so that the next pause point gets its full hold too.
                timer = 0;
            }
            return;
        }
        Move();
    }

    internal void Move()
    {
        if (waypointIndex > waypoints.Length - 1)
        {
            Destroy(SceneObject);
            return;
        }
        var point = waypoints[waypointIndex];
        var target = point.Position;
        SceneObject.Position = Planar.Step(SceneObject.Position, target, moveSpeed * Time.DeltaTime);
        if (V3Equal(SceneObject.Position, target))
        {
            // The index advances even when a hold begins, so the caption afterwards leaves for the
            // next point; a hold on the last point runs out before Move destroys the caption.
            if (point.CompareTag(Tags.ShootPoint)) waiting = true;
            waypointIndex++;
        }
    }

    public bool V3Equal(Vector3 a, Vector3 b) => Planar.Equal(a, b);
}
