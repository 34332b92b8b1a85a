/*
 * Flies seeded autoplay runs without a window to chosen moments, photographs each in a real
 * window, and joins the pictures into one labelled sheet. Loss, LaterLap and Tiny each start a
 * fresh run with Fly, advance it with Step and hand the world to Shot. Shot writes a PNG and also
 * keeps the image in a shared dictionary, from which ComposeSheet builds the sheet by shot name.
 * Run must therefore open the window first, take the shots next, compose after them, and close the
 * window last.
 */
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// Window screenshots of the moments the effect layer dresses: seeded autoplays are flown
/// headless (the layer drawing into nothing, so its clocks run as in the window) to the moment,
/// then drawn in a 540×960 window through the game's canvas and saved as PNGs: the loss and the
/// summary after it, second-lap bosses (lives kept topped up so the run gets there), and a ship
/// held at the smallest size the rules allow.
/// </summary>
public static class LooksHarness
{
    private sealed class Nowhere : IEffectCanvas
    {
        public void Rect(float x, float y, float width, float height, Starsign.Engine.Graphics.Color colour) { }
        public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Starsign.Engine.Graphics.Color tint) { }
        public void EdgeGlow(float depth, Starsign.Engine.Graphics.Color colour) { }
    }

    private static WindowCanvas window = null!;
    /// <summary>
    /// Images by file name without extension, so "loss-1.png" is found as "loss-1". Their pixels
    /// are native memory the garbage collector does not free; ComposeSheet unloads them.
    /// </summary>
    private static readonly Dictionary<string, Raylib_cs.Image> taken = new();

    /// <summary>The sheet: what each frame is, under it, at half size, with the tiny ship's corner enlarged.</summary>
    private static readonly (string Shot, string Label)[][] Sheet =
    [
        [("loss-1", "the loss: blast"), ("loss-2", "debris, fire"), ("loss-3", "RUN OVER"), ("summary", "the summary"), ("tiny", "ship at 0.2")],
        [("lap2-banner", "lap 2 begins"), ("lap2-1b", "lap 2 Aries"), ("lap2-2b", "lap 2 Taurus"), ("lap2-3b", "lap 2 Gemini"), ("tiny-zoom", "... 3x")],
    ];

    public static int Run(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Starsign looks");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under a display (xvfb-run -a)");
            return 1;
        }
        window = new WindowCanvas();
        Loss(folder, seed);
        LaterLap(folder, seed);
        Tiny(folder, seed);
        ComposeSheet(Path.Combine(folder, "effects-finish-sheet.png"));
        window.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void ComposeSheet(string file)
    {
        const int w = 270, h = 480, gap = 8, label = 22;
        int columns = Sheet.Max(r => r.Length);
        // Each cell is 270 by 480 plus a 22-pixel label strip, with 8-pixel gaps around. Five
        // columns and two rows give 5 * 278 + 8 = 1398 by 2 * 510 + 8 = 1028 pixels.
        var sheet = Raylib.GenImageColor(columns * (w + gap) + gap, Sheet.Length * (h + label + gap) + gap, new Raylib_cs.Color(20, 16, 32, 255));
        for (int r = 0; r < Sheet.Length; r++)
            for (int c = 0; c < Sheet[r].Length; c++)
            {
                var (shot, text) = Sheet[r][c];
                // A moment the run never reached has no image; its cell stays empty, label
                // included, and the others keep their places.
                if (!taken.TryGetValue(shot, out var img)) continue;
                float x = gap + c * (w + gap), y = gap + r * (h + label + gap);
                // Halved pixel for pixel, as the canvas is drawn at twice its size: no blur, a small file.
                var half = Raylib.ImageCopy(img);
                // Resizing works in place, hence the copy: the full-size image stays as it was
                // until the unloading below.
                Raylib.ImageResizeNN(ref half, w, h);
                Raylib.ImageDraw(ref sheet, half, new Rectangle(0, 0, w, h), new Rectangle(x, y, w, h), Raylib_cs.Color.White);
                Raylib.UnloadImage(half);
                Raylib.ImageDrawText(ref sheet, text, (int)x + 2, (int)(y + h + 4), 16, new Raylib_cs.Color(237, 232, 255, 255));
            }
        Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
        foreach (var img in taken.Values) Raylib.UnloadImage(img);
        taken.Clear();
        Console.WriteLine(file);
    }

    private static (HeadlessRunner run, EffectLayer effects) Fly(int seed)
    {
        var run = BenchWorld.Game(seed, autoplay: true);
        var effects = EffectLayer.Attach(run.World);
        effects.WatchLastRun = () => false;
        return (run, effects);
    }

    /// <summary>
    /// Advances the run and draws the effects once after every frame. The optional action runs
    /// before each frame, so what it sets is in place when the world steps.
    /// </summary>
    private static void Step(HeadlessRunner run, EffectLayer effects, int frames, Action? each = null)
    {
        var nowhere = new Nowhere();
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            run.Step();
            effects.Draw(nowhere);
        }
    }

    private static void Shot(World world, EffectLayer effects, string file)
    {
        // No step is run between the two draws, so both show the same frame of the world.
        for (int i = 0; i < 2; i++) window.Draw(world, effects);
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        taken[Path.GetFileNameWithoutExtension(file)] = img;
        Console.WriteLine($"{file}: frame {world.Time.FrameCount}");
    }

    /// <summary>
    /// Takes three pictures 3, 15 and 60 frames after the run is lost, then one of the start screen
    /// that follows.
    /// </summary>
    private static void Loss(string folder, int seed)
    {
        var (run, effects) = Fly(seed);
        var world = run.World;
        bool lost = false;
        GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.RunLost) lost = true; });
        // One frame at a time, so the loop ends on the very frame of the loss and the counts below
        // start from there. The cap of 100,000 frames, about 28 minutes of play, ends the wait if
        // no loss comes.
        for (int i = 0; i < 100_000 && !lost; i++) Step(run, effects, 1);
        Step(run, effects, 3);
        Shot(world, effects, Path.Combine(folder, "loss-1.png"));
        Step(run, effects, 12);
        Shot(world, effects, Path.Combine(folder, "loss-2.png"));
        Step(run, effects, 45);
        Shot(world, effects, Path.Combine(folder, "loss-3.png"));
        for (int i = 0; i < 2000 && !GameStatus.OnStartScreen(world); i++) Step(run, effects, 1);
        // The autopilot would start the next run: the summary is looked at before it does.
        Step(run, effects, 40);
        Shot(world, effects, Path.Combine(folder, "summary.png"));
    }

    /// <summary>
    /// Photographs the start of the second lap and then up to three bosses. The event listener only
    /// updates the counters; the loop compares them after each step and takes the pictures.
    /// </summary>
    private static void LaterLap(string folder, int seed)
    {
        var (run, effects) = Fly(seed);
        var world = run.World;
        int lap = 0, entered = 0;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            // Keeps the highest lap seen, so the count does not fall back if a new run starts at a
            // lower one.
            if (e.Kind == GameEventKind.LapBegun) lap = Math.Max(lap, e.Value);
            if (e.Kind == GameEventKind.BossEntered && lap >= 2) entered++;
        });
        void Lives()
        {
            // Lives to spare and strong shots: the second lap comes within minutes.
            if (world.FindWithTag(Tags.Player)?.Get<Controller>() is not { } c) return;
            // Max raises but never lowers: a life of 3 becomes 5, while 7 stays 7.
            c.life = Math.Max(c.life, 5);
            c.ShootDamage = Math.Max(c.ShootDamage, 30);
        }
        int shots = 0;
        bool bannerShot = false;
        for (int i = 0; i < 400_000 && shots < 3; i++)
        {
            // Taken before the step and compared after the banner's 30 extra frames, so a boss
            // that enters during those is still noticed in this pass.
            int before = entered;
            Step(run, effects, 1, Lives);
            if (lap >= 2 && !bannerShot)
            {
                bannerShot = true;
                Step(run, effects, 30, Lives);
                Shot(world, effects, Path.Combine(folder, "lap2-banner.png"));
            }
            if (entered > before)
            {
                Step(run, effects, 40, Lives);
                // The number goes up here, and the second picture, 240 frames (4 seconds) later,
                // reuses it: lap2-1, then lap2-1b. The sheet shows only the "b" pictures.
                Shot(world, effects, Path.Combine(folder, $"lap2-{++shots}.png"));
                Step(run, effects, 240, Lives);
                Shot(world, effects, Path.Combine(folder, $"lap2-{shots}b.png"));
            }
        }
        Console.WriteLine($"later laps: lap {lap} at frame {world.Time.FrameCount}, {shots} bosses of the second lap");
    }

    private static void Tiny(string folder, int seed)
    {
        var (run, effects) = Fly(seed);
        var world = run.World;
        for (int i = 0; i < 5000 && !GameStatus.InRun(world); i++) Step(run, effects, 1);
        // Applied again before each of the 400 frames, so a change of scale made in one step is
        // undone before the next.
        void Small()
        {
            if (world.FindWithTag(Tags.Player) is { } ship) ship.LocalScale = new Vector3(0.2f, 0.2f, 1);
        }
        Step(run, effects, 400, Small);
        Shot(world, effects, Path.Combine(folder, "tiny.png"));
        // The ship's corner of the window, three times over (the sheet halves it again).
        if (world.FindWithTag(Tags.Player) is { } ship && taken.TryGetValue("tiny", out var full))
        {
            var at = ViewMapping.For(540, 960).WorldToWindow(new Vector2(ship.Position.X, ship.Position.Y));
            var zoom = Raylib.ImageCopy(full);
            // Centres a 90 by 160 cut-out on the ship and keeps it inside the picture. With a
            // width of 540, a ship at x = 520 would start the cut at 475; it is held at 450 so
            // that all 90 columns exist.
            float cx = Math.Clamp(at.X - 45, 0, full.Width - 90), cy = Math.Clamp(at.Y - 80, 0, full.Height - 160);
            Raylib.ImageCrop(ref zoom, new Rectangle(cx, cy, 90, 160));
            // Six times larger each way; halved on the sheet, that leaves the three times its
            // label states.
            Raylib.ImageResizeNN(ref zoom, 540, 960);
            // Kept for the sheet only, with no PNG of its own; ComposeSheet unloads it with the
            // others.
            taken["tiny-zoom"] = zoom;
        }
    }
}
