using System.Numerics;
using System.Text.Json.Nodes;
using Starsign.Desktop;
using Starsign.Engine.Input;
namespace Starsign.Tests.Desktop;

/// <summary>The window advances the game in frames of exactly 1/60 s, as headless does.</summary>
[Collection(WindowCollection.Name)]
public class FixedStepTests
{
    private const double F = FixedStepClock.FrameSeconds;

    [Theory]
    // real seconds of each drawn frame after the first, the game frames each one is worth
    [InlineData(new[] { F, F, F, F }, new[] { 1, 1, 1, 1 })]
    // a monitor's jitter around 60 Hz still gives one frame each time
    [InlineData(new[] { F - 0.0015, F + 0.0015, F - 0.001, F + 0.001 }, new[] { 1, 1, 1, 1 })]
    // a 30 Hz monitor: two frames per drawn one; 120 Hz: one every other
    [InlineData(new[] { 2 * F, 2 * F, 2 * F }, new[] { 2, 2, 2 })]
    [InlineData(new[] { F / 2, F / 2, F / 2, F / 2 }, new[] { 0, 1, 0, 1 })]
    // a long stall: four frames, the rest let go, then the rhythm again
    [InlineData(new[] { 1.0, F, 10 * F }, new[] { 4, 1, 4 })]
    public void Drawn_frames_pay_out_whole_game_frames_and_at_most_four(double[] seconds, int[] expected)
    {
        var clock = new FixedStepClock();
        Assert.Equal(1, clock.StepsFor(123)); // the first drawn frame, however long start-up took
        Assert.Equal(expected, seconds.Select(clock.StepsFor).ToArray());
    }

    [Fact]
    public void A_stall_is_let_go_instead_of_caught_up()
    {
        var clock = new FixedStepClock();
        clock.StepsFor(0);
        Assert.Equal(4, clock.StepsFor(2.0));
        Assert.Equal(2.0 - 4 * F, clock.DroppedSeconds, 9);
        Assert.Equal(1, clock.StepsFor(F));
    }

    private static InputFrame Held(bool held, float x = 0) => new() { PointerHeld = held, Pointer = new Vector2(x, 0) };

    [Fact]
    public void A_held_pointer_reaches_every_game_frame_and_the_back_key_only_one()
    {
        var q = new StepInputQueue();
        q.Offer(Held(true, 1) with { BackPressed = true });
        var frames = new[] { q.Take(), q.Take(), q.Take() };
        Assert.All(frames, f => Assert.True(f.PointerHeld));
        Assert.All(frames, f => Assert.Equal(1f, f.Pointer.X));
        Assert.Equal(new[] { true, false, false }, frames.Select(f => f.BackPressed).ToArray());

        // A back key pressed in drawn frames that got no game frame still arrives, once.
        q.Offer(Held(true, 2) with { BackPressed = true });
        q.Offer(Held(true, 3));
        var next = q.Take();
        Assert.True(next.BackPressed);
        Assert.Equal(3f, next.Pointer.X);
        Assert.False(q.Take().BackPressed);
    }

    [Fact]
    public void A_tap_between_two_game_frames_still_goes_down_and_up()
    {
        var q = new StepInputQueue();
        Assert.False(q.Take().PointerHeld);
        // Down and up in two drawn frames that got no game frame of their own.
        q.Offer(Held(true, 0.5f));
        q.Offer(Held(false, 0.6f));
        var down = q.Take();
        var up = q.Take();
        Assert.True(down.PointerHeld);
        Assert.Equal(0.5f, down.Pointer.X);
        Assert.False(up.PointerHeld);
        Assert.Equal(0.6f, up.Pointer.X);
        Assert.False(q.Take().PointerHeld);
        Assert.Equal(1, q.Waiting);
    }

    [Fact]
    public void A_change_already_seen_is_not_played_again()
    {
        var q = new StepInputQueue();
        q.Offer(Held(true));
        Assert.True(q.Take().PointerHeld);
        q.Offer(Held(false));
        Assert.False(q.Take().PointerHeld);
        q.Offer(Held(false));
        Assert.False(q.Take().PointerHeld);
    }

    /// <summary>
    /// A window run and a headless run with the same seed and input give the same dump. The
    /// program's own keys ("starsign.", the window's) are left out: the game never reads them.
    /// The window's run is recorded, and its replay verifies without a window.
    /// </summary>
    [WindowTheory]
    [InlineData("--script {replay} --seed 11 --frames 1200")]
    // Before the first advert: the window's advert layer differs from the headless one on purpose.
    [InlineData("--autoplay --seed 5 --frames 1200")]
    public async Task A_window_run_gives_the_same_game_as_a_headless_one(string args)
    {
        args = args.Replace("{replay}", Path.Combine(ReplayScriptFolder(), "replay.txt"));
        var runs = new[] { "--headless", "" }.Select(mode => Task.Run(() =>
        {
            var dir = ProgramTests.TempDir();
            var dump = Path.Combine(dir, "out.json");
            var (code, stdout, stderr) = ProgramTests.RunProgram($"{mode} --mute {args} --data-dir {dir} --dump {dump}", timeoutSeconds: 180);
            Assert.True(code == 0, stderr + stdout);
            return (dump: GameOnly(File.ReadAllText(dump)), dir);
        })).ToArray();
        var done = await Task.WhenAll(runs);
        Assert.Equal(done[0].dump, done[1].dump);

        var recorded = Assert.Single(Directory.GetFiles(Path.Combine(done[1].dir, "replays")));
        var (vcode, vout, verr) = ProgramTests.RunProgram($"--headless --replay {recorded}");
        Assert.True(vcode == 0, vout + verr);
        Assert.StartsWith("replay verified: 1200 frames", vout.Trim());
    }

    internal static string ReplayScriptFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Reliability");

    /// <summary>The dump as it stands, less the settings that belong to the program, not the game.</summary>
    internal static string GameOnly(string dump)
    {
        var root = JsonNode.Parse(dump)!.AsObject();
        var settings = root["settings"]!.AsObject();
        foreach (var key in settings.Select(p => p.Key).Where(k => k.StartsWith("starsign.", StringComparison.Ordinal)).ToList())
            settings.Remove(key);
        return root.ToJsonString();
    }
}
