using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>
/// Shows a boss's attack pose a moment before it reaches an attack point, so the player can
/// read what is coming. It only changes the picture: the volley still leaves at the point, as
/// the path and the boss decide, and the boss's own routines take the picture back after it.
/// </summary>
public sealed class AttackTell : Behaviour
{
    /// <summary>Seconds of the pose before the attack point; 0 shows none.</summary>
    public float seconds;

    private FollowThePath path = null!;
    private BossScript boss = null!;
    // The pose on the picture is this tell's, not the boss's own volley pose.
    private bool posed;

    public override void BeforeFirstFrame()
    {
        path = SceneObject.Require<FollowThePath>();
        boss = SceneObject.Require<BossScript>();
    }

    public override void EachFrame()
    {
        if (path.defeated)
        {
            // A beaten boss attacks no more: it flies off looking as it does between attacks.
            if (posed) TakeBack();
            return;
        }
        // The pose is the boss's own while it fires (or, for Cancer and Scorpio, while it attacks),
        // and its routine takes the picture back after.
        if (boss.Shooting)
        {
            posed = false;
            return;
        }
        if (seconds <= 0 || path.moveSpeed <= 0) return;

        // How far the boss still flies to its next attack point: on a tour, over the plain points
        // on the way; when wandering only the point it heads for is known.
        float reach = path.moveSpeed * seconds;
        var points = path.waypoints;
        int next = path.waypointIndex > points.Length - 1 ? 1 : path.waypointIndex;
        var from = SceneObject.Position;
        float flown = 0;
        for (int step = 0; ; step++)
        {
            if (next < 0 || next >= points.Length || step >= points.Length) return;
            var to = points[next].Position;
            flown += MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Y - from.Y) * (to.Y - from.Y));
            if (flown > reach) return;
            if (points[next].CompareTag(Tags.ShootPoint)) break;
            if (path.randomPath) return;
            from = to;
            next = next + 1 > points.Length - 1 ? 1 : next + 1;
        }
        var look = SceneObject.GetChild(Children.Picture).Image!;
        if (look.Sprite != boss.imgShootig) look.Sprite = boss.imgShootig;
        posed = true;
    }

    private void TakeBack()
    {
        posed = false;
        var look = SceneObject.GetChild(Children.Picture).Image!;
        if (look.Sprite == boss.imgShootig) look.Sprite = boss.img1;
    }
}
