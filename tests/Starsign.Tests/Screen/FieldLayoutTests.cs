/*
 * Plays the game without a window, paints each frame into a ScreenList that records what was
 * drawn, where and in which order, and checks that chosen elements do not cover each other. Fly
 * drives the two autoplay tests, handing each frame's elements to a callback that returns false to
 * stop; the replay test runs its own loop, since it also feeds keys and draws the replay pages.
 * Each test also asserts that it saw enough of its situation, so a run that never reached a boss
 * cannot pass by finding nothing.
 */
using System.Drawing;
using System.Runtime.CompilerServices;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Input;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Screen;

/// <summary>What the field and a watched replay show over each other, read from the screen in words frame by frame.</summary>
public class FieldLayoutTests
{
    /// <summary>
    /// Keeps the recorded order, which the debris test reads as the drawing order: a higher index
    /// is drawn later and so lies on top.
    /// </summary>
    private static List<ScreenElement> All(ScreenList screen) => Enumerable.Range(0, screen.Count).Select(i => screen[i]).ToList();

    /// <summary>A seeded autoplay, painted every frame as the window paints it; the action sees each frame's screen.</summary>
    private static void Fly(int seed, int frames, Func<World, List<ScreenElement>, bool> frame)
    {
        var world = GameWorld.Load(new MemorySettings(), seed);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(seed));
        var screen = new ScreenList { Recording = true };
        var painter = new CanvasPainter();
        var canvas = new RecordingEffectCanvas(screen);
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            // Without clearing, the elements of earlier frames would pile up and old positions
            // would be compared with new ones.
            screen.Clear();
            painter.Paint(world, null, layer, canvas, screen);
            if (!frame(world, All(screen))) return;
        }
    }

    [Fact]
    public void A_boss_entering_never_has_its_banner_on_its_face()
    {
        int banners = 0;
        var faults = new List<string>();
        Fly(3, 40_000, (world, screen) =>
        {
            var bosses = world.FindAllWithTag(Tags.Boss).Where(b => b.ActiveInHierarchy && b.ChildCount > 0)
                .Select(b => SceneDrawing.PathOf(b.GetChild(Children.Picture))).ToHashSet();
            var faces = screen.Where(e => e.Path is { } p && bosses.Contains(p)).ToList();
            foreach (var banner in screen.Where(e => e.What.StartsWith("banner", StringComparison.Ordinal)))
            {
                banners++;
                foreach (var face in faces)
                    if (banner.Rect.IntersectsWith(face.Rect) && faults.Count < 5)
                        faults.Add($"frame {world.Time.FrameCount}: {banner.What} '{banner.Text}' at {banner.Rect} on {face.Path} at {face.Rect}");
            }
            // && binds tighter than ||: the first 600 frames run whatever the score or screen;
            // after them the run ends at 20,000 points or back on the start screen.
            return GameStatus.Score(world) < 20_000 && !GameStatus.OnStartScreen(world) || world.Time.FrameCount < 600;
        });
        Assert.True(banners > 100, $"only {banners} banner frames seen");
        Assert.Empty(faults);
    }

    [Fact]
    public void A_boss_going_down_sends_its_debris_under_the_score_and_lap_labels()
    {
        int seen = 0;
        Fly(3, 40_000, (w, screen) =>
        {
            var score = screen.FindIndex(e => e.Path == "ScoreText");
            var lap = screen.FindIndex(e => e.Path == "LapText");
            var debris = screen.Select((e, i) => (e, i)).Where(p => p.e.What is "fire" or "debris").ToList();
            // FindIndex gives -1 for a missing label. A frame without the score is skipped, but
            // one with the score and no lap label fails, as no index is below -1.
            if (debris.Count > 0 && score >= 0)
            {
                seen++;
                Assert.All(debris, d => Assert.True(d.i < score && d.i < lap, $"{d.e.What} at {d.e.Rect} is drawn over the score"));
            }
            return seen < 400;
        });
        Assert.True(seen > 50, $"debris seen in only {seen} frames");
    }

    /// <summary>
    /// The compiler fills in this source file's path when no argument is given, so the replay is
    /// found in the source tree and not in the build output. Call it without an argument.
    /// </summary>
    private static string Committed([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "autoplay-run.ssreplay");

    [Fact]
    public void In_a_replay_the_hints_clear_the_boss_s_life_bar_and_the_timeline_clears_the_lives()
    {
        using var tmp = new Starsign.Tests.ProgramLayer.TempFolder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var layer = EffectLayer.Attach(world);
        var replays = new ReplayScreen(world, tmp.Path, StarsignGame.FirstScene);
        var dev = new FakeDevices();
        var view = ViewMapping.For(540, 960);
        var screen = new ScreenList { Recording = true };
        var painter = new CanvasPainter();
        var effects = new RecordingEffectCanvas(screen);
        // Field, effects and replay pages record into the same list, so elements of one can be
        // compared with those of another.
        var pages = new RecordingPageCanvas(screen) { View = view };
        replays.Watch(ReplayFile.Read(Committed()));
        Assert.True(replays.Watching);

        int fightFrames = 0;
        var faults = new List<string>();
        for (int i = 0; i < 20_000 && replays.Watching && fightFrames < 400; i++)
        {
            // A key now and then brings the hints back, as a player's would.
            if (i % 120 == 0) dev.Tap(Key.Two);
            if (replays.Holds(world))
            {
                replays.Read(dev, view, 1.0 / 60);
                // Asked again because the keys just read may have ended the hold; Step runs only
                // if the replay still has the world.
                if (replays.Holds(world)) replays.Step(world, 1);
            }
            dev.EndFrame();
            screen.Clear();
            painter.Paint(world, null, layer, effects, screen);
            replays.Draw(pages, view);
            var all = All(screen);
            var bar = all.Where(e => e.Path == "LifeBar").ToList();
            var lives = all.Where(e => e.Path?.StartsWith("VidasText/", StringComparison.Ordinal) == true).ToList();
            var hints = all.Where(e => e.What.StartsWith("hint/", StringComparison.Ordinal)).ToList();
            var timeline = all.Where(e => e.What == "timeline").ToList();
            if (bar.Count > 0 && hints.Count > 0) fightFrames++;
            // Pairs each hint with each life bar, and each timeline with each element under
            // VidasText: 3 hints and 1 bar, 1 timeline and 4 lives give 3 + 4 = 7 checks.
            foreach (var (a, b) in hints.SelectMany(h => bar.Select(x => (h, x))).Concat(timeline.SelectMany(t => lives.Select(l => (t, l)))))
                if (a.Rect.IntersectsWith(b.Rect) && faults.Count < 5) faults.Add($"frame {world.Time.FrameCount}: {a.What} '{a.Text}' at {a.Rect} on {b.Path} at {b.Rect}");
            Assert.InRange(lives.Count, 0, 30);
        }
        Assert.True(fightFrames > 50, $"the hints were seen over a fight in only {fightFrames} frames");
        Assert.Empty(faults);
    }
}
