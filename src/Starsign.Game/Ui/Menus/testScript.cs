using System.Globalization;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>A diagnostic: a coin toss to the log every frame, and a line for every contact.</summary>
public sealed class testScript : Behaviour
{
    public override void EachFrame() => Log.Write(Random.Range(0, 2).ToString(CultureInfo.InvariantCulture));

    public override void OnContact(TriggerShape other) => Log.Write(SceneObject.Name + " touched");
}
