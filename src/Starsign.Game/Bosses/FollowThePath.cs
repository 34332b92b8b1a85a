using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>Flies a boss along its path, calls its attacks and takes it off screen after the fight.</summary>
public sealed class FollowThePath : Behaviour
{
    internal SceneObject[] waypoints = [];
    public float moveSpeed = 2;
    internal int waypointIndex;
    public bool defeated;
    internal GameManager gm = null!;
    public string PathName = "";
    public bool randomPath;

    public override void Created()
    {
        var path = Find(PathName)!;
        waypoints = new SceneObject[path.ChildCount];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = path.GetChild(i);
    }

    public override void BeforeFirstFrame()
    {
        var start = waypoints[waypointIndex].Position;
        SceneObject.Position = new Vector3(start.X, start.Y, 0);
        gm = Find(Names.GameManager)!.Require<GameManager>();
    }

    public override void EachFrame()
    {
        if (randomPath) Move2();
        else Move();
    }

    internal void Move()
    {
        if (defeated)
        {
            Retreat();
            return;
        }
        // Past the last point the tour starts again at 1; point 0 is only the way in and out.
        if (waypointIndex > waypoints.Length - 1)
        {
            waypointIndex = 1;
            return;
        }
        if (StepTowards(waypoints[waypointIndex], moveSpeed * Time.DeltaTime))
        {
            Arrived();
            waypointIndex++;
        }
    }

    internal void Move2()
    {
        if (defeated)
        {
            Retreat();
            return;
        }
        if (StepTowards(waypoints[waypointIndex], moveSpeed * Time.DeltaTime))
        {
            Arrived();
            // Neither the entry point nor the last point is ever drawn.
            waypointIndex = Random.Range(1, waypoints.Length - 1);
        }
    }

    private void Retreat()
    {
        if (!StepTowards(waypoints[0], moveSpeed * Time.DeltaTime * 0.6f)) return;
        gm.EnemyDestroyed();
        Destroy(SceneObject);
    }

    private void Arrived()
    {
        Log.Write("NextPoint");
        if (waypoints[waypointIndex].CompareTag(Tags.ShootPoint)) SceneObject.Require<BossScript>().ShootFunc();
    }

    /// <summary>One planar step; true when the boss is now on the point.</summary>
    private bool StepTowards(SceneObject point, float distance)
    {
        var target = point.Position;
        SceneObject.Position = Planar.Step(SceneObject.Position, target, distance);
        return V3Equal(SceneObject.Position, target);
    }

    public void Defeated() => defeated = true;

    public bool V3Equal(Vector3 a, Vector3 b) => Planar.Equal(a, b);
}
