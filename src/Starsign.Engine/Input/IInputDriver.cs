using Starsign.Engine.Scene;

namespace Starsign.Engine.Input;

/// <summary>
/// Something that plays: a script, the pilot, or the player through the backend. Before each
/// frame it may change the frame's input and queue control taps on <see cref="World.Input"/>.
/// </summary>
public interface IInputDriver
{
    void Drive(World world, ref InputFrame frame);
}
