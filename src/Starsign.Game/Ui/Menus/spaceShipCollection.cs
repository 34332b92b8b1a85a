using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>Holds ship objects by number for the scene; nothing reads it at run time.</summary>
public sealed class spaceShipCollection : Behaviour
{
    public Dictionary<int, SceneObject> objects = new();
}
