using System.Numerics;

using Starsign.Engine.Graphics;
namespace Starsign.Engine.Scene;

/// <summary>The door to the controls.</summary>
public sealed partial class World
{
    /// <summary>
    /// The control drawn on top at this point: highest layer, then the one drawn last within it,
    /// the latest in scene order (parents before children, children in order), as drawing goes.
    /// </summary>
    public Button? TopButtonAt(Vector2 point) => controls.TopAt(point);
}
