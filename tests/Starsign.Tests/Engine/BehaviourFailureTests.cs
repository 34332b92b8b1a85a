using Starsign.Engine;

namespace Starsign.Tests.Engine;

public class BehaviourFailureTests
{
    internal sealed class Faulty : Behaviour
    {
        public string When = "";
        public SceneObject? Spawn;

        public override void Created()
        {
            if (When == "Created") throw new InvalidOperationException("bad start");
        }

        public override void EachFrame()
        {
            if (When == "EachFrame" && Time.FrameCount == 3) throw new InvalidOperationException("bad frame");
            if (Spawn is not null && Time.FrameCount == 2) Clone(Spawn, SceneObject);
        }

        public override void EachPhysicsStep()
        {
            if (When == "EachPhysicsStep") throw new ArgumentException("bad step");
        }
    }

    [Theory]
    [InlineData("EachFrame", 3, "InvalidOperationException: bad frame")]
    [InlineData("EachPhysicsStep", 2, "ArgumentException: bad step")]
    public void A_throwing_hook_stops_the_frame_naming_the_behaviour_its_object_the_hook_and_the_frame(string hook, long frame, string cause)
    {
        var f = new EngineFixture(w => w.CreateObject("Ship").AddChild("Gun").Add<Faulty>().When = hook);
        var e = Assert.Throws<BehaviourFailure>(() => f.Frames(5));
        Assert.Equal((frame, "Faulty", "Ship/Gun", hook), (e.Frame, e.Behaviour, e.ObjectPath, e.Hook));
        Assert.Contains(cause, e.Message);
    }

    [Fact]
    public void A_clone_that_throws_as_it_is_made_is_named_not_the_behaviour_that_cloned_it()
    {
        var template = SceneObject.Template("Rock");
        template.Add<Faulty>().When = "Created";
        var f = new EngineFixture(w => w.CreateObject("Spawner").Add<Faulty>().Spawn = template);
        var e = Assert.Throws<BehaviourFailure>(() => f.Frames(3));
        Assert.Equal(("Created", "Spawner/Rock(Clone)", 2L), (e.Hook, e.ObjectPath, e.Frame));
    }
}
