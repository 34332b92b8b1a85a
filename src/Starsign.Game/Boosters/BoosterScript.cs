using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Boosters;

/// <summary>A booster pickup: drifts down spinning and changes the ship when it touches it.</summary>
public sealed class BoosterScript : Behaviour
{
    internal BoosterCollection.Object obj;
    internal float rot;
    internal float RotationVelocity;
    internal Vector2 Velocity = new(0, 0.01f);
    internal Vector2 Size = Vector2.One;
    internal Image img = null!;
    internal SceneObject db = null!;

    public void LoadNewBooster(float size, float rotationVelocity, int index) { }

    public void ApplyBooster() { }
}
