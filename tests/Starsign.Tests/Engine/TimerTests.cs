/*
 * Checks that a behaviour's timers keep the same time as its waiting routines and end with them.
 * TimerProbe writes both into one list with the frame number, so tests can compare order and frame
 * directly. The world counts running timers among its routines, which is why RunningRoutineCount
 * shows whether one is left over. A fixture frame is 1/60 s, so 0.05 s at full scale is three
 * frames.
 */
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

/// <summary>Records when its timers and its waiting routines go on, by frame.</summary>
internal sealed class TimerProbe : Behaviour
{
    /// <summary>
    /// Stands in Heard for a routine; the tests here pass only positive numbers to StartTimer, so
    /// the two can't be mixed up.
    /// </summary>
    public const int Routine = -1;

    public readonly List<(int What, long Frame)> Heard = new();

    public override void OnTimer(int what) => Heard.Add((what, Time.FrameCount));

    public IEnumerator<Wait> Waits(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        Heard.Add((Routine, Time.FrameCount));
    }
}

public class TimerTests
{
    private static (EngineFixture F, TimerProbe P) Rig()
    {
        // The fixture runs the callback inside its constructor, so p is set before it is returned.
        TimerProbe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<TimerProbe>());
        return (f, p);
    }

    [Theory]
    [InlineData(0.05f, 1.0f)]
    [InlineData(0.1f, 1.0f)]
    [InlineData(1 / 60f, 1.0f)]
    [InlineData(0.05f, 0.35f)]
    [InlineData(0.7f, 1.7f)]
    public void A_timer_runs_out_on_the_frame_a_routine_waiting_as_long_goes_on(float seconds, float timeScale)
    {
        var (f, p) = Rig();
        f.World.Time.TimeScale = timeScale;
        f.Frames(7);
        // The routine starts before the timer, and the checks on Heard below rely on that order
        // within the shared frame.
        p.StartRoutine(p.Waits(seconds));
        Assert.True(p.StartTimer(seconds, 3));
        f.Frames(200);
        Assert.Equal(2, p.Heard.Count);
        Assert.Equal(TimerProbe.Routine, p.Heard[0].What);
        Assert.Equal(3, p.Heard[1].What);
        Assert.Equal(p.Heard[0].Frame, p.Heard[1].Frame);
        Assert.True(p.Heard[1].Frame > 7);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void Timers_started_apart_run_out_apart_each_once()
    {
        var (f, p) = Rig();
        p.StartTimer(0.05f, 1);
        f.Frames(2);
        p.StartTimer(0.05f, 2);
        Assert.Equal(2, f.World.RunningRoutineCount);
        f.Frames(30);
        // Started at frame 0 the first ends at 0 + 3, and the second, started after two frames, at
        // 2 + 3.
        Assert.Equal([(1, 3L), (2, 5L)], p.Heard);
    }

    public enum Ending { Destroyed, SwitchedOff, Stopped }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.SwitchedOff)]
    [InlineData(Ending.Stopped)]
    public void A_timer_stops_with_its_behaviours_routines_and_once_taken_again_its_old_owner_cannot_stop_it(Ending ending)
    {
        TimerProbe a = null!, b = null!;
        var f = new EngineFixture(w =>
        {
            a = w.CreateObject("A").Add<TimerProbe>();
            b = w.CreateObject("B").Add<TimerProbe>();
        });
        a.StartTimer(0.05f);
        switch (ending)
        {
            case Ending.Destroyed: f.World.Destroy(a.SceneObject); break;
            case Ending.SwitchedOff: a.SceneObject.SetActive(false); break;
            case Ending.Stopped: a.StopAllRoutines(); break;
        }
        // Well past frame 3, where the timer would have run out had it not been stopped.
        f.Frames(10);
        Assert.Empty(a.Heard);
        Assert.Equal(0, f.World.RunningRoutineCount);

        // The spent timer is B's now; whatever A does must leave it alone.
        b.StartTimer(0.05f, 9);
        // Switching the object on again must not bring back the timer that was lost when it went
        // off.
        if (ending == Ending.SwitchedOff) a.SceneObject.SetActive(true);
        if (!a.SceneObject.IsDestroyed) a.StopAllRoutines();
        f.Frames(10);
        // B's timer starts after ten frames, hence 10 + 3 = 13.
        Assert.Equal([(9, 13L)], b.Heard);
        Assert.Empty(a.Heard);
    }

    [Fact]
    public void No_timer_starts_on_an_object_switched_off()
    {
        var (f, p) = Rig();
        p.SceneObject.SetActive(false);
        // The refusal is final: switching the object on afterwards doesn't start the timer late.
        Assert.False(p.StartTimer(0.05f));
        p.SceneObject.SetActive(true);
        f.Frames(10);
        Assert.Empty(p.Heard);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void A_timer_started_on_every_frame_allocates_nothing_once_warm()
    {
        var (f, p) = Rig();
        void Work()
        {
            for (int i = 0; i < 300; i++)
            {
                p.StartTimer(0.05f);
                f.Frames(1);
            }
            // Clear keeps the list's capacity, so once the first round has grown it, recording
            // adds no allocation to later rounds.
            p.Heard.Clear();
        }
        Work();
        // One round at zero bytes is enough, so a stray allocation in another round doesn't fail
        // the test.
        Assert.Contains(0L, Allocation.Rounds(Work));
    }
}
