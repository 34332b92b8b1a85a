using Starsign.Engine.Input;
using Starsign.Engine.Scene;
namespace Starsign.Game.Pilot;

/// <summary>
/// A measuring pilot that starts a run and never touches the ship again: it stays where it was
/// born, at the bottom centre, and fires up its column until it is lost.
/// </summary>
public sealed class ParkedPilot : IInputDriver
{
    private readonly RunStarter starter = new();

    public void Drive(World world, ref InputFrame frame)
    {
        starter.Flying(world);
        frame.PointerHeld = false;
    }
}
