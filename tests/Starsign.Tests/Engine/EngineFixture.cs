/*
 * Builds a one-scene world for the engine tests and supplies a behaviour that records its hooks.
 * The constructor registers the test's build action and loads the scene at once, so objects the
 * action stores in test variables are there when it returns. Tests then call Frames to step the
 * runner and read Probe's events and counters.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Tests.Engine;

/// <summary>A world with one scene built by the test, ready to step headless.</summary>
internal sealed class EngineFixture
{
    public EngineFixture(Action<World> build, int seed = 1)
    {
        World = new World(new MemorySettings(), seed);
        World.Log.Keep();
        // LoadSceneNow finds the scene by this name, so registering has to come first.
        World.Scenes.Register("Test", build);
        World.LoadSceneNow("Test");
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }
    public HeadlessRunner Runner { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step(default);
    }
}

/// <summary>Records what happens to it, for hook and routine tests.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Events = new();
    public SceneObject? Other;
    public Probe? Peer;
    public SceneObject[] Group = [];
    public float Seconds = 1f;
    public int Steps;
    public int PhysicsSteps;

    public override void Created() => Events.Add("created");

    public override void BeforeFirstFrame() => Events.Add("start");

    public override void EachFrame() => Events.Add("frame");

    public override void EachPhysicsStep() => PhysicsSteps++;

    public override void OnContact(TriggerShape other) => Events.Add("contact:" + other.SceneObject.Name);

    /// <summary>
    /// Counts before it waits, so n finished waits leave Steps at n + 1.
    /// </summary>
    public IEnumerator<Wait> Ticker()
    {
        while (true)
        {
            Steps++;
            yield return Wait.ForSeconds(Seconds);
        }
    }
}
