/*
 * Checks when routines run, wait and stop, in a headless world where sixty frames make one second
 * of game time. Each test starts a routine on a Probe, steps frames and reads a log or the step
 * counter. The first step runs inside StartRoutine, so the counts begin at one before any frame.
 */
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Logs on each side of a timed wait and a one-frame wait, so the log shows how far the routine
    /// has come.
    /// </summary>
    private static IEnumerator<Wait> Marks(List<string> log, float wait)
    {
        log.Add("first");
        yield return Wait.ForSeconds(wait);
        log.Add("second");
        yield return Wait.NextFrame;
        log.Add("third");
    }

    [Fact]
    public void First_step_runs_inside_the_call_that_starts_it_then_waits_in_game_time()
    {
        Probe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<Probe>());
        var log = new List<string>();

        p.StartRoutine(Marks(log, 0.1f));
        Assert.Equal(["first"], log);

        f.Frames(5); // 5/60 s < 0.1 s
        Assert.Equal(["first"], log);
        f.Frames(1); // 6/60 s = 0.1 s
        Assert.Equal(["first", "second"], log);
        f.Frames(1);
        Assert.Equal(["first", "second", "third"], log);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero_and_go_on_afterwards()
    {
        Probe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<Probe>());
        p.Seconds = 0.05f;
        p.StartRoutine(p.Ticker());
        Assert.Equal(1, p.Steps);

        f.World.Time.TimeScale = 0;
        // Two seconds' worth of frames, far beyond the 0.05 s wait, must not use up any of it.
        f.Frames(120);
        Assert.Equal(1, p.Steps);

        f.World.Time.TimeScale = 1;
        f.Frames(3); // 0.05 s
        Assert.Equal(2, p.Steps);
    }

    [Fact]
    public void Chained_waits_keep_their_rhythm_instead_of_dropping_leftover_time()
    {
        Probe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<Probe>());
        p.Seconds = 0.05f;
        p.StartRoutine(p.Ticker());
        f.Frames(60); // one second: twenty waits of 0.05 s
        // One step at the start plus twenty after the waits. Losing the time left over at each
        // wait would make later steps slip and the count fall short.
        Assert.Equal(21, p.Steps);
    }

    [Fact]
    public void Deactivating_an_object_stops_the_routines_below_it()
    {
        Probe child = null!;
        SceneObject parent = null!;
        var f = new EngineFixture(w =>
        {
            parent = w.CreateObject("Parent");
            child = parent.AddChild("Child").Add<Probe>();
        });
        child.Seconds = 0.05f;
        child.StartRoutine(child.Ticker());
        parent.SetActive(false);
        // Switching the parent on again must not revive the child's routine, so Steps stays at the
        // one from the start.
        parent.SetActive(true);
        f.Frames(30);
        Assert.Equal(1, child.Steps);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_dies_with_its_destroyed_object()
    {
        Probe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<Probe>());
        p.Seconds = 0.05f;
        p.StartRoutine(p.Ticker());
        f.World.Destroy(p.SceneObject);
        // Ten frames would cover three waits of 0.05 s, so a routine still alive would raise
        // Steps.
        f.Frames(10);
        Assert.Equal(1, p.Steps);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }
}
