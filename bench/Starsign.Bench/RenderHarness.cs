/*
 * Measures what the game's drawing path costs above the Raylib calls it ends in. Run opens the
 * window first, since textures need its graphics context, then BareQuads and BareTexts flatten one
 * collected draw list into ready-made arguments. Both timed loops fill the same canvas and finish
 * through Blit, so culling, placement and text layout are prepaid only for the bare loop. The
 * world is not stepped between frames, which keeps the flattened lists matching what the renderer
 * draws.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// Draws the crowd scene for a fixed number of uncapped frames through the game's own drawing
/// path, then the very same sprites at the same places through a bare Raylib loop, in one
/// window, and prints both frame times and their ratio.
/// </summary>
public static class RenderHarness
{
    private const int Warmup = 60;
    private const int Frames = 200;
    /// <summary>
    /// An odd count gives the sorted times a single middle value.
    /// </summary>
    private const int Rounds = 7;

    private readonly record struct Quad(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Raylib_cs.Color Tint);

    public static int Run(int shots)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Starsign render harness");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under a display (xvfb-run -a)");
            return 1;
        }
        // Zero lifts Raylib's frame cap; with a cap, EndDrawing would wait and both loops would
        // time the wait.
        Raylib.SetTargetFPS(0);
        var world = new BenchWorld.Crowd(shots, Layout.Spread).Run.World;
        var renderer = new RaylibRenderer();
        var canvas = Raylib.LoadRenderTexture(ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);
        var view = ViewMapping.For(540, 960);
        // The negative height flips the picture: OpenGL keeps a render texture bottom row first,
        // so it would otherwise show upside down.
        var blitSrc = new Rectangle(0, 0, ViewMapping.CanvasWidth, -ViewMapping.CanvasHeight);
        var blitDest = new Rectangle(view.OffsetX, view.OffsetY, view.Width, view.Height);

        var quads = BareQuads(world, renderer);
        var texts = BareTexts(world);
        Console.WriteLine($"{shots} shots, {world.CountWithTag(Tags.Enemy)} meteors, {quads.Count} sprites and {texts.Count} lines of text on the canvas a frame");

        Action gamePath = () =>
        {
            Raylib.BeginTextureMode(canvas);
            renderer.Draw(world);
            Raylib.EndTextureMode();
            Blit(canvas, blitSrc, blitDest, GameClearsWindow);
        };
        Action bareLoop = () =>
        {
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(RaylibRenderer.Backdrop);
            foreach (var q in quads) Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
            foreach (var t in texts) DrawLine(renderer, t);
            Raylib.EndTextureMode();
            Blit(canvas, blitSrc, blitDest, clearWindow: false);
        };
        // Rounds alternate the two loops so a busy machine slows both alike; medians are printed.
        var games = new List<double>();
        var bares = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            games.Add(FrameTiming.Measure(gamePath, Warmup, Frames));
            bares.Add(FrameTiming.Measure(bareLoop, Warmup, Frames));
        }
        double game = FrameTiming.Median(games), bare = FrameTiming.Median(bares);
        // Warm-up runs again because the bare loop ran last; first-use allocations must stay out
        // of the count that follows.
        for (int i = 0; i < Warmup; i++) gamePath();
        // This counter only grows and covers this thread alone, so a collection during the frames
        // does not disturb the difference. Dividing by a double keeps the fraction: 750 bytes over
        // 200 frames prints 4, where integer division would give 3.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) gamePath();
        Console.WriteLine($"game path allocates {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames:0} bytes a frame");
        Console.WriteLine($"game path: {game:0.000} ms a frame (median of {Rounds} rounds of {Frames} frames)");
        Console.WriteLine($"bare loop: {bare:0.000} ms a frame");
        Console.WriteLine($"ratio: {game / bare:0.000}");
        // Textures are released while the window's graphics context still exists; CloseWindow must
        // come last.
        renderer.Dispose();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        return 0;
    }

    // The canvas covers this window whole: the game no longer clears under it.
    private const bool GameClearsWindow = false;

    private static void Blit(RenderTexture2D canvas, Rectangle src, Rectangle dest, bool clearWindow)
    {
        Raylib.BeginDrawing();
        if (clearWindow) Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(canvas.Texture, src, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>The images of the scene as plain quads, placed as the game places them (labels left out of both).</summary>
    private static List<Quad> BareQuads(World world, RaylibRenderer renderer)
    {
        var list = new DrawList();
        world.CollectDrawables(list);
        var quads = new List<Quad>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Image is not { } img) continue;
            var o = item.Object;
            var s = o.WorldScale;
            var size = img.BaseSize;
            // Sizes use the absolute scale because mirroring is carried by the sign of the source
            // rectangle below.
            float w = size.X * MathF.Abs(s.X) * ViewMapping.PixelsPerUnit, h = size.Y * MathF.Abs(s.Y) * ViewMapping.PixelsPerUnit;
            var at = ViewMapping.WorldToCanvas(new Vector2(o.Position.X, o.Position.Y));
            // FillAmount cuts source and destination widths alike, while the origin keeps the full
            // width, so the left edge stays put. With w 40 and a fill of 0.5, an unrotated sprite
            // covers at.X - 20 to at.X.
            var src = new Rectangle(0, 0, img.Sprite!.Width * img.FillAmount, img.Sprite.Height);
            if (s.X < 0) src.Width = -src.Width;
            if (s.Y < 0) src.Height = -src.Height;
            // Only what a player sees: sprites wholly off the canvas are left out.
            float reach = (w + h) * 0.75f;
            // Half the diagonal never exceeds (w + h) / 2, so this reach covers a sprite at any
            // rotation. For 40 by 40 it is 60 against a half diagonal of about 28: a centre at x =
            // -61 is skipped, one at -59 kept.
            if (at.X + reach < 0 || at.X - reach > ViewMapping.CanvasWidth || at.Y + reach < 0 || at.Y - reach > ViewMapping.CanvasHeight) continue;
            // Raylib turns clockwise for positive angles, hence the negated rotation.
            quads.Add(new Quad(renderer.TextureOf(img.Sprite), src, new Rectangle(at.X, at.Y, w * img.FillAmount, h), new Vector2(w / 2, h / 2), -o.Rotation, RaylibRenderer.ToRaylib(img.Color)));
        }
        return quads;
    }

    private readonly record struct TextLine(byte[] Bytes, Vector2 At, float Size, float Spacing, Raylib_cs.Color Tint);

    /// <summary>The labels on the canvas, laid out once, line by line, as the game places them.</summary>
    private static List<TextLine> BareTexts(World world)
    {
        var list = new DrawList();
        world.CollectDrawables(list);
        var lines = new List<TextLine>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Text is not { } label) continue;
            float size = MathF.Max(1, label.FontSize), spacing = size / 10f;
            var layout = new LabelLayout();
            layout.Build(label.Text, size, spacing, label.WrapWidth * ViewMapping.PixelsPerUnit);
            var p = list[i].Object.Position;
            var at = ViewMapping.WorldToCanvas(new Vector2(p.X, p.Y));
            // The block of lines is centred on the label's position. Size 20 gives spacing 2 and
            // line height 24, so three lines at y 240 start at 204.
            float lineHeight = size + spacing * 2, top = at.Y - layout.Count * lineHeight / 2;
            for (int l = 0; l < layout.Count; l++)
            {
                float width = layout.Width(l);
                // Each line is aligned by its own width: 50 wide at x 135, it starts at 135 for
                // left, 85 for right and 110 otherwise.
                float x = label.Alignment switch { TextAlignment.Left => at.X, TextAlignment.Right => at.X - width, _ => at.X - width / 2 };
                float y = top + l * lineHeight;
                if (x > ViewMapping.CanvasWidth || x + width < 0 || y > ViewMapping.CanvasHeight || y + lineHeight < 0) continue;
                lines.Add(new TextLine(layout.Line(l), new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, RaylibRenderer.ToRaylib(label.Color)));
            }
        }
        return lines;
    }

    private static unsafe void DrawLine(RaylibRenderer renderer, in TextLine t)
    {
        // Pinning stops the collector moving the bytes while native code reads them. No length is
        // passed, so the text must end in a zero byte.
        fixed (byte* p = t.Bytes) Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, t.At, t.Size, t.Spacing, t.Tint);
    }
}
