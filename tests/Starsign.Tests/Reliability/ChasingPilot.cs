using System.Numerics;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game.Pilot;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Reliability;

/// <summary>
/// The built-in pilot, until a run has lasted <paramref name="playFrames"/> frames: then it flies
/// into the nearest meteor or boss shot until the run is lost. The game's pilot is good enough to
/// last many minutes; a soak must also go through the loss and the reload, again and again.
/// </summary>
internal sealed class ChasingPilot(int seed, int playFrames) : IInputDriver
{
    private static readonly string[] Hazards = [Tags.Enemy, Tags.ShootDestructible, Tags.ShootIndestructible, Tags.Boss];

    private readonly Autopilot pilot = new(seed);
    private readonly List<SceneObject> found = new();
    private SceneObject? manager;
    private int flying;

    public void Drive(World world, ref InputFrame frame)
    {
        pilot.Drive(world, ref frame);
        var now = world.Find(Names.GameManager);
        if (now != manager)
        {
            manager = now;
            flying = 0;
        }
        if (world.FindWithTag(Tags.Player) is not { } ship || ++flying < playFrames) return;

        var at = new Vector2(ship.Position.X, ship.Position.Y);
        Vector2? nearest = null;
        foreach (var tag in Hazards)
        {
            world.FindAllWithTag(tag, found);
            foreach (var h in found)
            {
                var p = new Vector2(h.Position.X, h.Position.Y);
                if (nearest is null || Vector2.DistanceSquared(p, at) < Vector2.DistanceSquared(nearest.Value, at)) nearest = p;
            }
        }
        if (nearest is { } target)
        {
            frame.PointerHeld = true;
            frame.Pointer = target;
        }
    }
}
