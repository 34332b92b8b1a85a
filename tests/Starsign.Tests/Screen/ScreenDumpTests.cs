/*
 * Checks the list of what a frame drew, in two ways. Some tests run the program with a dump file
 * and read it back through ScreenOf, which the layout tests use as well; the others step a world
 * in the test itself and paint it into a ScreenList. Position in the list stands for depth, the
 * first element being the furthest back. Runs that are compared use the same seed.
 */
using System.Text.Json;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Tests.Desktop;
using Starsign.Tests.Engine;
using Starsign.Tests.Feedback;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Screen;

/// <summary>The dump's <c>screen</c>: what a frame drew, back to front, in canvas pixels, headless as in the window.</summary>
[Collection(WindowCollection.Name)]
public class ScreenDumpTests
{
    /// <summary>
    /// Rect holds x, y, width and height. As an array it is compared by reference, so two
    /// equal-looking elements from different dumps are not equal as records.
    /// </summary>
    internal sealed record Element(string What, string Text, float[] Rect, string? Path);

    /// <summary>
    /// Keeps the dump's order. An element lacking what, text or rect makes the read throw, while a
    /// missing path gives null. The list is filled before the document is disposed, since its
    /// elements cannot be read afterwards.
    /// </summary>
    internal static List<Element> ScreenOf(string dumpFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dumpFile));
        return doc.RootElement.GetProperty("screen").EnumerateArray().Select(e => new Element(
            e.GetProperty("what").GetString()!, e.GetProperty("text").GetString()!,
            e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray(),
            e.TryGetProperty("path", out var p) ? p.GetString() : null)).ToList();
    }

    /// <summary>
    /// Edges may touch, so a box holds itself.
    /// </summary>
    private static bool Holds(float[] outer, float[] inner) =>
        inner[0] >= outer[0] && inner[1] >= outer[1] && inner[0] + inner[2] <= outer[0] + outer[2] && inner[1] + inner[3] <= outer[1] + outer[3];

    [Fact]
    public void A_headless_dump_lists_the_start_screen_back_to_front_and_the_curtain_over_it_while_it_is_down()
    {
        var dir = ProgramTests.TempDir();
        // Each frame count gets its own file, so the second run does not overwrite the first.
        string Dump(int frames)
        {
            var file = Path.Combine(dir, $"at{frames}.json");
            var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames {frames} --seed 3 --data-dir {dir} --dump {file}");
            Assert.True(code == 0, stderr + stdout);
            return file;
        }

        var lifted = ScreenOf(Dump(200));
        Assert.Equal("Background/Space", lifted[0].Path);
        // Single fails on two matches as well as on none, so this also pins that the button is
        // listed once.
        var start = lifted.Single(e => e.Path == "UI/StartButton" && e.What == "button");
        var caption = lifted.Single(e => e.What == "label" && e.Text == "START");
        Assert.True(Holds(start.Rect, caption.Rect), "the START button holds its caption");
        Assert.True(lifted.IndexOf(start) < lifted.IndexOf(caption), "the caption is drawn over its button");
        Assert.Equal(270, lifted[0].Rect[2]);
        Assert.DoesNotContain(lifted, e => e.Path?.EndsWith("/Curtain", StringComparison.Ordinal) == true);

        // Five frames in, the curtain is still down: it is the last thing the scene draws.
        var down = ScreenOf(Dump(5));
        // Elements without a path are skipped, since the curtain need only be last among those
        // that have one.
        Assert.EndsWith("/Curtain", down.Last(e => e.Path is not null).Path);
    }

    [Fact]
    public void A_boss_entering_is_listed_as_a_banner_with_its_name_over_the_field()
    {
        var world = GameWorld.Load(new MemorySettings(), 3);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(3));
        string? sign = null;
        // Other events assign null and leave the name unset; the first boss to enter sets it, and
        // later ones cannot replace it.
        GameEvents.Of(world).Listen((in GameEvent e) => sign ??= e.Kind == GameEventKind.BossEntered ? e.Name : null);
        var screen = new ScreenList { Recording = true };
        var painter = new CanvasPainter();
        var canvas = new RecordingEffectCanvas(screen);
        // Ends at the first boss, or after 30,000 steps, when the check below fails rather than
        // the test running on.
        for (int i = 0; i < 30_000 && sign is null; i++)
        {
            run.Step();
            // The list is emptied before each painting, so at the end it holds the last frame
            // alone and Single finds one banner, not one per frame.
            screen.Clear();
            painter.Paint(world, null, layer, canvas, screen);
        }
        Assert.NotNull(sign);
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            screen.Clear();
            painter.Paint(world, null, layer, canvas, screen);
        }
        var banner = Enumerable.Range(0, screen.Count).Select(i => screen[i]).Single(e => e.What == "banner");
        Assert.Equal(sign!.ToUpperInvariant(), banner.Text);
        Assert.InRange(banner.Rect.Width, 20, 270);
    }

    [Fact]
    public void Painting_a_frame_that_is_not_listed_allocates_nothing()
    {
        var world = GameWorld.Load(new MemorySettings(), 3);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(3));
        for (int i = 0; i < 600; i++) run.Step();
        // Recording is left off, which is the case under test.
        var screen = new ScreenList();
        var painter = new CanvasPainter();
        var canvas = new KeepingCanvas();
        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                canvas.Clear();
                painter.Paint(world, null, layer, canvas, screen);
            }
        }
        // One round beforehand, so that allocations made only on first use fall outside the
        // measured rounds.
        Frames();
        // One round at zero is enough: painting that allocated each time could not give it, while
        // a stray allocation in another round does no harm.
        Assert.Contains(0L, Allocation.Rounds(Frames));
    }

    [WindowFact]
    public void The_window_lists_the_scene_as_headless_does()
    {
        var dir = ProgramTests.TempDir();
        List<Element> Scene(string name, string mode)
        {
            var file = Path.Combine(dir, name + ".json");
            var (code, stdout, stderr) = ProgramTests.RunProgram($"{mode} --frames 240 --seed 3 --mute --data-dir {Path.Combine(dir, name)} --dump {file}");
            Assert.True(code == 0, stderr + stdout);
            // Only elements with a path are compared, as the test is about the scene.
            return ScreenOf(file).Where(e => e.Path is not null).ToList();
        }
        var headless = Scene("headless", "--headless");
        var window = Scene("window", "");
        // Two empty lists would be equal, so the comparison needs this first.
        Assert.NotEmpty(headless);
        // Compared as text because the boxes are arrays; order counts too.
        Assert.Equal(headless.Select(e => $"{e.What} {e.Path} '{e.Text}' {string.Join(",", e.Rect)}"), window.Select(e => $"{e.What} {e.Path} '{e.Text}' {string.Join(",", e.Rect)}"));
    }
}
