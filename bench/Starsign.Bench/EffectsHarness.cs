using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Resources;
using Starsign.Game.Flow;

namespace Starsign.Bench;

/// <summary>
/// The drawn frame at the peak of a boss defeat: a seeded autoplay is flown headless to the first
/// boss going down and held half a second later (the chain of bursts at its thickest, the popup
/// up), then drawn in one window through the game's path with the effect layer and without it,
/// in alternating rounds. Prints both frame times, what the layer drew and what it allocated.
/// </summary>
public static class EffectsHarness
{
    private const int Warmup = 60, Frames = 200, Rounds = 7;

    /// <summary>Half a second after the defeat, at 60 frames a second.</summary>
    private const int AfterDefeat = 30;

    private sealed class Counter : IEffectCanvas
    {
        public int Rects, Pictures;
        public void Rect(float x, float y, float width, float height, Starsign.Engine.Graphics.Color colour) => Rects++;
        public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Starsign.Engine.Graphics.Color tint) => Pictures++;
        public void EdgeGlow(float depth, Starsign.Engine.Graphics.Color colour) { }
    }

    public static int Run()
    {
        var run = BenchWorld.Game(11, autoplay: true);
        var world = run.World;
        var effects = EffectLayer.Attach(world);
        int defeatedAt = -1;
        GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.BossDefeated && defeatedAt < 0) defeatedAt = (int)world.Time.FrameCount; });
        for (int i = 0; i < 20_000 && (defeatedAt < 0 || world.Time.FrameCount < defeatedAt + AfterDefeat); i++) run.Step();
        if (defeatedAt < 0)
        {
            Console.Error.WriteLine("no boss went down");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Starsign effects harness");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under a display (xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var window = new WindowCanvas();

        void Frame(bool withEffects) => window.Draw(world, withEffects ? effects : null);

        var count = new Counter();
        effects.Draw(count);
        Console.WriteLine($"boss down at frame {defeatedAt}, held at frame {world.Time.FrameCount}: the layer draws {count.Rects} rectangles and {count.Pictures} pictures");

        for (int i = 0; i < Warmup; i++) effects.Draw(count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) effects.Draw(count);
        Console.WriteLine($"the layer's drawing allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames:0} B a frame");

        var with = new List<double>();
        var without = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            with.Add(FrameTiming.Measure(() => Frame(true), Warmup, Frames));
            without.Add(FrameTiming.Measure(() => Frame(false), Warmup, Frames));
        }
        double a = FrameTiming.Median(with), b = FrameTiming.Median(without);
        Console.WriteLine($"with effects: {a:0.000} ms a frame; without: {b:0.000} ms; ratio {a / b:0.000} (medians of {Rounds} rounds of {Frames} frames)");
        window.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
