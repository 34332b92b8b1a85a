using System.Numerics;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Pilot;

/// <summary>
/// A measuring pilot that drifts slowly from one random point of the lower field to the next,
/// never looking at what falls. Its draws come from its own generator, seeded, so the game's
/// draws stay as they are.
/// </summary>
public sealed class WanderingPilot : IInputDriver
{
    /// <summary>How far the finger drifts a frame: half a unit a second.</summary>
    public const float DriftPerFrame = 0.5f / 60;

    // The same lower field the autopilot keeps to.
    private const float MinX = -2.4f, MaxX = 2.4f, MinY = -4.4f, MaxY = -1.2f;

    private readonly Random random;
    private readonly RunStarter starter = new();
    private Vector2 finger, goal;
    private bool touching;

    public WanderingPilot(int seed) => random = new Random(seed);

    public void Drive(World world, ref InputFrame frame)
    {
        if (!starter.Flying(world))
        {
            touching = false;
            frame.PointerHeld = false;
            return;
        }

        if (!touching)
        {
            // The first touch lands on the ship, so it does not jump.
            var p = world.FindWithTag(Tags.Player)!.Position;
            finger = new Vector2(p.X, p.Y);
            goal = NextGoal();
            touching = true;
        }
        var way = goal - finger;
        float left = way.Length();
        if (left <= DriftPerFrame)
        {
            finger = goal;
            goal = NextGoal();
        }
        else finger += way / left * DriftPerFrame;

        frame.PointerHeld = true;
        frame.Pointer = finger;
        frame.AnyActivity = true;
    }

    private Vector2 NextGoal() =>
        new(MinX + (float)random.NextDouble() * (MaxX - MinX), MinY + (float)random.NextDouble() * (MaxY - MinY));
}
