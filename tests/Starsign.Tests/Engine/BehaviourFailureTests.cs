/*
 * Checks how a world reports exceptions from behaviour hooks, from its own frame step and from the
 * observers watching it. Each test builds a scene through EngineFixture, plants a part that throws
 * at a chosen call, runs frames and reads what came of it. A fault in a hook or in the engine's
 * step leaves Frames as a BehaviourFailure that says where it happened, while a fault in an
 * observer is only logged and that observer removed.
 */
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

public class BehaviourFailureTests
{
    internal sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Compared with the exact hook name, so the theory's hook string both sets off the fault
        /// and is the Hook expected back.
        /// </summary>
        public string When = "";
        public SceneObject? Spawn;

        public override void Created()
        {
            if (When == "Created") throw new InvalidOperationException("bad start");
        }

        public override void EachFrame()
        {
            // Two frames pass unharmed first, so a failure reporting frame 3 must have read the
            // real count.
            if (When == "EachFrame" && Time.FrameCount == 3) throw new InvalidOperationException("bad frame");
            // The clone is parented to this object, which is where the path "Spawner/Rock(Clone)"
            // comes from.
            if (Spawn is not null && Time.FrameCount == 2) Clone(Spawn, SceneObject);
        }

        public override void EachPhysicsStep()
        {
            if (When == "EachPhysicsStep") throw new ArgumentException("bad step");
        }
    }

    /// <summary>
    /// The physics hook throws at its first call, so the 2 in its row also fixes that the first
    /// physics step falls in frame 2.
    /// </summary>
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

    private sealed class BrokenSpeaker : IAudioOutput
    {
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void PlayOneShot(AudioSource source, SoundClip clip) { }
        /// <summary>
        /// Only Update throws; the engine calls it during a frame without any behaviour's hook
        /// being involved.
        /// </summary>
        public void Update(IReadOnlyList<AudioSource> sources) => throw new IOException("the sound card went away");
    }

    [Fact]
    public void A_fault_in_the_engines_own_step_is_blamed_on_the_engine_not_on_a_control()
    {
        var f = new EngineFixture(w => w.CreateObject("Ship").Add<Probe>());
        f.World.AudioOutput = new BrokenSpeaker();
        var e = Assert.Throws<BehaviourFailure>(() => f.Frames(1));
        Assert.Equal("the engine", e.Who);
        Assert.StartsWith("the engine failed at frame 1: IOException: the sound card went away", e.Message);
    }

    /// <summary>A watcher that breaks at one of its three calls, on the third frame.</summary>
    private sealed class BrokenWatcher(string breaksIn) : IWorldObserver
    {
        public int Calls;

        public void SceneLoading(World world, string scene) => Hear(world, nameof(SceneLoading));
        public void FrameInput(World world, IReadOnlyList<string> taps) => Hear(world, nameof(FrameInput));
        public void FrameEnded(World world) => Hear(world, nameof(FrameEnded));

        private void Hear(World world, string call)
        {
            // Counted before the throw, so the failing call is in the total too.
            Calls++;
            // A scene load is not tied to a frame, so that call throws whenever it comes; the
            // other two wait for frame 3.
            if (call == breaksIn && (call == nameof(SceneLoading) || world.Time.FrameCount == 3))
                throw new InvalidOperationException("watcher broke");
        }
    }

    [Theory]
    [InlineData(nameof(IWorldObserver.SceneLoading))]
    [InlineData(nameof(IWorldObserver.FrameInput))]
    [InlineData(nameof(IWorldObserver.FrameEnded))]
    public void A_watcher_that_throws_is_logged_once_by_name_and_switched_off_while_the_game_goes_on(string breaksIn)
    {
        Probe probe = null!;
        var f = new EngineFixture(w => probe = w.CreateObject("Ship").Add<Probe>());
        var watcher = new BrokenWatcher(breaksIn);
        // Matches no call name, so this watcher never throws.
        var other = new BrokenWatcher("nothing");
        f.World.AddObserver(watcher);
        f.World.AddObserver(other);
        // The observers joined after the fixture was built, so it takes another load for them to
        // hear SceneLoading.
        f.World.LoadScene("Test");
        f.Frames(6);

        var errors = f.World.Log.Lines.Where(l => l.StartsWith("ERROR:")).ToList();
        var line = Assert.Single(errors);
        Assert.Contains($"BrokenWatcher failed in {breaksIn}", line);
        Assert.Contains("watcher broke", line);
        // Only the one that broke is switched off: the watcher beside it still hears every frame.
        Assert.Equal([other], f.World.Observers);
        // Six frames have run; the two below make eight, and the removed watcher's count must not
        // move in them.
        int heard = watcher.Calls;
        f.Frames(2);
        Assert.Equal(heard, watcher.Calls);
        // The scene loaded on the first frame runs on: its probe saw every frame after it.
        probe = f.World.Find("Ship")!.Require<Probe>();
        Assert.Equal(8, f.World.Time.FrameCount);
        Assert.Equal(8, probe.Events.Count(e => e == "frame"));
    }
}
