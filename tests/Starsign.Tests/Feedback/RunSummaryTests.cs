/*
 * Plays a seeded game until it is lost and checks the summary that the effect layer lays over the
 * start screen, then looks at the rim around bosses of later laps. ToTheSummary does the shared
 * flying and hands back the world, layer, runner and canvas, so that each test can go on from
 * there. The layer's state is read after a draw, so steps are followed by layer.Draw. Input comes
 * through drivers: the autopilot, or a Press that holds the pointer on a button.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Feedback;

/// <summary>A canvas that keeps the box of everything drawn and the name and tint of every picture.</summary>
internal sealed class KeepingCanvas : IEffectCanvas
{
    public readonly List<(float Top, float Bottom)> Spans = new();
    public readonly List<(string Name, Color Tint)> Pictures = new();

    public void Rect(float x, float y, float width, float height, Color colour) => Spans.Add((y, y + height));

    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        // A picture's y is its centre, while a Rect's is its top: height 10 at y 40 spans 35 to
        // 45. Rotation is not taken into account.
        Spans.Add((y - height / 2, y + height / 2));
        Pictures.Add((sprite.Name, tint));
    }

    public void EdgeGlow(float depth, Color colour) { }

    public void Clear()
    {
        Spans.Clear();
        Pictures.Clear();
    }
}

/// <summary>Holds the pointer down at one place on the canvas for a frame.</summary>
internal sealed class Press : IInputDriver
{
    /// <summary>
    /// A place in canvas coordinates, or null for a lifted pointer. The press lasts until the
    /// caller sets null again.
    /// </summary>
    public Vector2? At;

    public void Drive(World world, ref InputFrame frame)
    {
        if (At is not { } at)
        {
            frame.PointerHeld = false;
            return;
        }
        frame.PointerHeld = true;
        // The input frame takes world coordinates, while the buttons are given in canvas ones.
        frame.Pointer = ViewMapping.CanvasToWorld(at);
        frame.AnyActivity = true;
    }
}

public class RunSummaryTests
{
    /// <summary>A seeded autoplay flown to the start screen after its first loss, the layer drawing every frame.</summary>
    private static (World world, EffectLayer layer, HeadlessRunner run, KeepingCanvas canvas) ToTheSummary(bool autopilotStays)
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        var layer = EffectLayer.Attach(world);
        layer.WatchLastRun = () => true;
        var run = new HeadlessRunner(world);
        var pilot = new Autopilot(5, 0.1f);
        run.Drivers.Add(pilot);
        var canvas = new KeepingCanvas();
        // The start screen is also up before the first run, so that alone would end the loop at
        // once. The flag stays set once the loss is heard, and the loop waits for both.
        bool lost = false;
        GameEvents.Of(world).Listen((in GameEvent e) => lost |= e.Kind == GameEventKind.RunLost);
        for (int i = 0; i < 20_000 && !(lost && GameStatus.OnStartScreen(world)); i++)
        {
            run.Step();
            layer.Draw(canvas);
        }
        Assert.True(lost && GameStatus.OnStartScreen(world), "the run was lost and the start screen came back");
        // Left in place, the pilot would press START by itself and take the summary away before a
        // test could use its buttons.
        if (!autopilotStays) run.Drivers.Remove(pilot);
        return (world, layer, run, canvas);
    }

    [Fact]
    public void The_summary_leaves_the_logo_the_record_and_every_control_in_sight_and_START_still_starts_the_next_run()
    {
        var (world, layer, run, canvas) = ToTheSummary(autopilotStays: true);
        run.Step();
        // The canvas has gathered pictures since the first frame, so it is emptied to hold only
        // this draw.
        canvas.Clear();
        layer.Draw(canvas);
        Assert.True(layer.SummaryShown);
        Assert.Contains(canvas.Pictures, p => p.Name == "Text");

        // The screen as drawn: the summary's box meets none of the start screen's words, logo or controls.
        var screen = new ScreenList { Recording = true };
        new CanvasPainter().Paint(world, null, layer, new RecordingEffectCanvas(screen), screen);
        var all = Enumerable.Range(0, screen.Count).Select(i => screen[i]).ToList();
        // Single also fails when the summary is missing or drawn twice.
        var box = all.Single(e => e.What == "summary").Rect;
        var kept = all.Where(e => e.Path is { } p && (p == "UI/Logo" || e.Text.Length > 0 || e.What == "button")).ToList();
        // These two must be found first, because Assert.All passes on an empty list and would then
        // prove nothing.
        Assert.Contains(kept, e => e.Path == "MaxScore");
        Assert.Contains(kept, e => e.Path == "UI/Logo");
        Assert.All(kept, e => Assert.False(e.Rect.IntersectsWith(box), $"the summary at {box} covers {e.What} '{e.Text}' ({e.Path}) at {e.Rect}"));

        // The pilot presses START as a player would, the summary up: the run begins, the summary goes.
        for (int i = 0; i < 600 && !GameStatus.InRun(world); i++)
        {
            run.Step();
            layer.Draw(canvas);
        }
        Assert.True(GameStatus.InRun(world));
        Assert.False(layer.SummaryShown);
        Assert.Null(layer.SummaryButtons);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watch_replay_asks_for_the_run_just_lost_and_continue_only_closes(bool watch)
    {
        var (world, layer, run, canvas) = ToTheSummary(autopilotStays: false);
        int asked = 0;
        // Counts the call and answers true in one expression, since the count is above 0 after the
        // first call.
        layer.WatchLastRun = () => ++asked > 0;
        var press = new Press();
        run.Drivers.Add(press);
        run.Step();
        layer.Draw(canvas);
        var buttons = layer.SummaryButtons!.Value;
        Assert.NotNull(buttons.Watch);
        // Held for one step and lifted for the next, with a draw after each, so that the layer
        // sees a whole press and release before anything is asserted.
        press.At = watch ? buttons.Watch : buttons.Continue;
        run.Step();
        layer.Draw(canvas);
        press.At = null;
        run.Step();
        layer.Draw(canvas);

        Assert.Equal(watch ? 1 : 0, asked);
        Assert.False(layer.SummaryShown);
        // Nothing of the game lies under the buttons: the press started nothing.
        Assert.True(GameStatus.OnStartScreen(world));
    }

    [Fact]
    public void A_boss_of_a_later_lap_gets_a_rim_in_the_light_of_its_tint_and_a_first_lap_boss_none()
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5, 0.1f));
        var canvas = new KeepingCanvas();
        SceneObject? boss = null;
        for (int i = 0; i < 20_000 && boss is null; i++)
        {
            run.Step();
            layer.Draw(canvas);
            // Only a boss whose picture is enabled and nearly opaque is taken, so that a missing
            // rim cannot be put down to a boss that is not yet visible.
            if (world.FindWithTag(Tags.Boss) is { ActiveInHierarchy: true } b && b.ChildCount > 0 && b.GetChild(Children.Picture).Image is { Enabled: true, Color.A: > 0.9f }) boss = b;
        }
        Assert.NotNull(boss);
        canvas.Clear();
        layer.Draw(canvas);
        Assert.DoesNotContain(canvas.Pictures, p => p.Name.EndsWith("Rim", StringComparison.Ordinal));

        // As the rules leave it in the second lap: blue all over.
        boss.Require<BossScript>().c = Color.Blue;
        boss.GetChild(Children.Picture).Image!.Color = Color.Blue;
        canvas.Clear();
        layer.Draw(canvas);
        var rim = Assert.Single(canvas.Pictures, p => p.Name.EndsWith("Rim", StringComparison.Ordinal));
        // The rim is a lighter blue, not the tint itself: blue mixed with 60% white has red at 0.6
        // and passes, while pure blue (0) and white (1) both fail.
        Assert.True(rim.Tint.B > 0.99f && rim.Tint.R > 0.5f && rim.Tint.R < 0.7f, $"rim {rim.Tint}");
    }
}
