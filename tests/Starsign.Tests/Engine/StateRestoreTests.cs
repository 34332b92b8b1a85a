using System.Numerics;
using Starsign.Engine;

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
        Draws(a, 1000);
        var state = a.State;
        var b = new GameRandom(12345);
        b.Restore(state);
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
        Assert.Equal(new Vector2(246 / 512f, -1587 / 512f), w.Input.PointerWorld);
        Assert.Equal(w.Input.PointerWorld, InputState.OnGrid(w.Input.PointerWorld));

        var other = new World();
        other.Input.Resume(true, new Vector2(1, 1));
        other.Frame(1.0 / 60, new InputFrame { PointerHeld = true, Pointer = new Vector2(1, 1) });
        Assert.False(other.Input.PointerWentDown);
    }
}
