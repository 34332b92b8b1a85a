/*
 * Checks that saved engine state brings back the same future. The random tests move a generator
 * on, restore its State or Capture into one with another seed, and compare draws from both, which
 * Draws makes in a fixed mix of ranges. Another test runs GameRandom against the runtime's seeded
 * Random call by call. The clock and pointer tests drive bare World objects frame by frame and
 * compare what each World's Time and Input then report.
 */
using System.Numerics;
using Starsign.Engine.Input;
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

/// <summary>The random numbers, the clock and the pointer can be written down and brought back exactly.</summary>
public class StateRestoreTests
{
    private static double[] Draws(GameRandom r, int n) => Enumerable.Range(0, n).Select(i => (i % 3) switch
    {
        0 => r.Range(0, 15),
        1 => (double)r.Range(-2.5f, 2.5f),
        _ => r.Range(int.MinValue, int.MaxValue), // a wide range takes two steps underneath
    }).ToArray();

    [Theory]
    [InlineData(11)]
    [InlineData(null)]
    public void Random_numbers_brought_back_from_their_state_go_on_the_same(int? seed)
    {
        var a = new GameRandom(seed);
        // Moves the generator well into its sequence, so a restore that only brought back the seed
        // would fail. With a null seed the state is all the test has to go by.
        Draws(a, 1000);
        var state = a.State;
        var b = new GameRandom(12345);
        b.Restore(state);
        // Both sides draw 500, which keeps the two generators level for the state comparison that
        // follows.
        Assert.Equal(Draws(a, 500), Draws(b, 500));
        Assert.Equal(a.State, b.State);
        // An empty range draws nothing.
        a.Range(4, 4);
        Assert.Equal(b.State, a.State);
    }

    [Fact]
    public void A_clock_brought_back_runs_on_in_step_with_the_one_it_came_from()
    {
        var a = new World();
        a.Time.TimeScale = 0.3f;
        // 77 frames at scale 0.3 give 0.385 s of game time, or 19.25 physics steps of 0.02 s, so
        // the state is taken partway through a step.
        for (int i = 0; i < 77; i++) a.Frame(1.0 / 60, default);
        var b = new World();
        b.Time.Restore(a.Time.State);
        for (int i = 0; i < 50; i++)
        {
            a.Frame(1.0 / 60, default);
            b.Frame(1.0 / 60, default);
        }
        Assert.Equal(a.Time.State, b.Time.State);
    }

    [Fact]
    public void The_pointer_reaches_the_game_on_its_grid_and_a_resumed_hold_is_no_new_press()
    {
        var w = new World();
        w.Frame(1.0 / 60, new InputFrame { PointerHeld = true, Pointer = new Vector2(0.4801f, -3.1f) });
        // The grid is 1/512 of a unit: 0.4801 * 512 = 245.8 goes to 246, and -3.1 * 512 = -1587.2
        // to -1587.
        Assert.Equal(new Vector2(246 / 512f, -1587 / 512f), w.Input.PointerWorld);
        Assert.Equal(w.Input.PointerWorld, InputState.OnGrid(w.Input.PointerWorld));

        var other = new World();
        other.Input.Resume(true, new Vector2(1, 1));
        other.Frame(1.0 / 60, new InputFrame { PointerHeld = true, Pointer = new Vector2(1, 1) });
        Assert.False(other.Input.PointerWentDown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(161803398)]
    [InlineData(200000000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_seed_gives_the_numbers_the_runtimes_seeded_generator_gives(int seed)
    {
        // Seeded runs, dumps and replays recorded before stay as they were.
        var ours = new GameRandom(seed);
        // Both generators must use up the same amount of randomness on each call, since one step
        // too many or too few would shift every later comparison.
        var theirs = new Random(seed);
        for (int i = 0; i < 20_000; i++)
        {
            switch (i % 4)
            {
                case 0: Assert.Equal(theirs.Next(-3, 40), ours.Range(-3, 40)); break;
                // The float is a whole number from 0 to 2^24 divided by 2^24, so multiplying back
                // recovers the draw: 0.5 gives 8388608.
                case 1: Assert.Equal(theirs.Next((1 << 24) + 1), (int)Math.Round((ours.Range(0f, 1f)) * (1 << 24))); break;
                case 2: Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue)); break;
                default: Assert.Equal(theirs.Next(0, int.MaxValue), ours.Range(0, int.MaxValue)); break;
            }
        }
    }

    [Fact]
    public void A_captured_generator_comes_back_at_once_and_goes_on_the_same()
    {
        var a = new GameRandom(99);
        Draws(a, 5000);
        var captured = a.Capture();
        var b = new GameRandom(1);
        b.Restore(captured);
        Assert.Equal(a.State, b.State);
        Assert.Equal(Draws(a, 500), Draws(b, 500));
        // A state no generator could be in is refused, not followed.
        Assert.Throws<ArgumentException>(() => b.Restore(captured with { Next = 56 }));
        // Each copy spoils one member and leaves the rest valid, so each refusal is proved apart.
        Assert.Throws<ArgumentException>(() => b.Restore(captured with { Table = new int[3] }));
        Assert.Throws<ArgumentException>(() => b.Restore(captured with { Position = new RandomState(1, -1) }));
    }
}
