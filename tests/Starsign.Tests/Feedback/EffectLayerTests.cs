using System.Numerics;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using Starsign.Game.Scene;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Feedback;

/// <summary>A canvas that only counts what it is asked to draw, so the layer can draw headless.</summary>
internal sealed class CountingCanvas : IEffectCanvas
{
    public int Rects, Pictures, WhiteFlashes, FullScreen, EdgeGlows;

    public void Rect(float x, float y, float width, float height, Color colour)
    {
        Rects++;
        if (KeepRects) RectsDrawn.Add((x, y, width, height));
        if (width >= ViewMapping.CanvasWidth && height >= ViewMapping.CanvasHeight) FullScreen++;
    }

    /// <summary>Words and glyphs drawn with an edge between two canvas pixels, where a column or row drops out.</summary>
    public int OffPixelWords;

    public readonly List<(float X, float Y, float W, float H)> RectsDrawn = new();
    public bool KeepRects;

    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        Pictures++;
        if (sprite.Name.EndsWith("White", StringComparison.Ordinal)) WhiteFlashes++;
        if ((sprite.Name == "Text" || sprite.Name.EndsWith("Glyph", StringComparison.Ordinal))
            && (x - width / 2 != MathF.Floor(x - width / 2) || y - height / 2 != MathF.Floor(y - height / 2)))
            OffPixelWords++;
    }

    public void EdgeGlow(float depth, Color colour) => EdgeGlows++;
}

internal sealed class CountingSpeaker : IFeedbackSpeaker
{
    public readonly List<string> Played = new();
    public readonly List<double> At = new();
    public World? World;

    public void Play(SoundClip clip, float volume, float fieldX)
    {
        Played.Add(clip.Name);
        At.Add(World?.Time.RealTime ?? 0);
    }
}

[Collection(CountedAllocationsCollection.Name)]
public class EffectLayerTests
{
    private const int Frames = 7000;

    // A seed whose autoplay comes down to its last life within the frames, so the warning is
    // heard too (seed 11 did before the bosses came in behind a ward; now its ship keeps two).
    private const int Seed = 13;

    /// <summary>Frames left out of the count of allocations: the first calls compile the drawing.</summary>
    private const int WarmUp = 1000;

    /// <summary>What the layer's drawing allocated over the last autoplay after its warm-up, in bytes.</summary>
    private static long drawAllocated;

    /// <summary>A seeded autoplay through a loss and the reload, the layer drawing every frame when there is one.</summary>
    private static byte[] Autoplay(bool effects, IStoredSettings settings, CountingCanvas? canvas = null, CountingSpeaker? speaker = null,
        Action<World>? eachFrame = null)
    {
        drawAllocated = 0;
        var world = GameWorld.Load(settings, Seed);
        speaker ??= new CountingSpeaker();
        speaker.World = world;
        var layer = effects ? EffectLayer.Attach(world, speaker) : null;
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5, 0.1f));
        canvas ??= new CountingCanvas();
        for (int i = 0; i < Frames; i++)
        {
            run.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            layer?.Draw(canvas);
            if (i >= WarmUp) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            eachFrame?.Invoke(world);
        }
        return SceneDump.ToJson(world);
    }

    private static MemorySettings WithSwitches(int shake, int flashes)
    {
        var s = new MemorySettings();
        s.SetInt(EffectSettings.ScreenShakeKey, shake);
        s.SetInt(EffectSettings.FlashesKey, flashes);
        return s;
    }

    [Fact]
    public void Every_effect_on_or_none_at_all_the_game_ends_in_the_same_dump_byte_for_byte()
    {
        var canvas = new CountingCanvas();
        var speaker = new CountingSpeaker();
        // A first flight lets the runtime finish compiling the rarer effects, which can allocate
        // on this thread mid-run; the counted flight is the same seed, so the same effects again.
        Autoplay(true, WithSwitches(1, 1));
        var with = Autoplay(true, WithSwitches(1, 1), canvas, speaker);
        long allocated = drawAllocated;
        var without = Autoplay(false, WithSwitches(1, 1));

        Assert.True(with.AsSpan().SequenceEqual(without), "the effect layer changed the game");
        // Pictures of words and white shapes are made when their events come, never while drawing.
        Assert.Equal(0, allocated);
        // And the layer really ran: it drew bursts, flashes and pictures and played its sounds.
        Assert.True(canvas.Rects > 1000, $"{canvas.Rects} rectangles");
        Assert.True(canvas.WhiteFlashes > 0 && canvas.EdgeGlows > 0 && canvas.Pictures > 100);
        // "+100" is of odd width: centred on a whole pixel it would lose a column.
        Assert.Equal(0, canvas.OffPixelWords);
        Assert.Contains("MeteorCrunch", speaker.Played);
        Assert.Contains("LowLife", speaker.Played);
        // A volley lands several shots on a boss at once: one tick for them, never a buzz.
        var ticks = speaker.Played.Select((name, i) => (name, at: speaker.At[i])).Where(p => p.name == "BossHitTick").Select(p => p.at).ToList();
        Assert.NotEmpty(ticks);
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.True(p.Second - p.First >= 0.09 - 1e-9, $"ticks {p.Second - p.First:0.000} s apart"));
    }

    [Fact]
    public void With_the_sound_switch_off_the_layer_plays_nothing()
    {
        var settings = new MemorySettings();
        settings.SetInt("activeSound", 0);
        var speaker = new CountingSpeaker();
        Autoplay(true, settings, speaker: speaker);
        Assert.Empty(speaker.Played);
    }

    [Fact]
    public void With_flashes_off_nothing_covers_the_screen_or_glows_at_its_edges()
    {
        var canvas = new CountingCanvas();
        // Every time a white flash appears after a frame without one, with the time it did.
        var flashStarts = new List<double>();
        int whiteBefore = 0;
        bool flashing = false;
        Autoplay(true, WithSwitches(1, 0), canvas, eachFrame: world =>
        {
            bool now = canvas.WhiteFlashes > whiteBefore;
            whiteBefore = canvas.WhiteFlashes;
            if (now && !flashing) flashStarts.Add(world.Time.RealTime);
            flashing = now;
        });
        Assert.Equal(0, canvas.EdgeGlows);
        Assert.Equal(0, canvas.FullScreen);
        Assert.True(canvas.Rects > 1000, "the bursts still fly");
        Assert.True(flashStarts.Count > 5, $"{flashStarts.Count} flashes");
        for (int i = 1; i < flashStarts.Count; i++)
            Assert.True(flashStarts[i] - flashStarts[i - 1] >= EffectLayer.CalmFlashGap - 1e-6, $"flashes {flashStarts[i] - flashStarts[i - 1]:0.000} s apart");
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    public void A_ship_shrunk_to_a_speck_gets_corner_marks_at_least_twelve_window_pixels_tall(float scale, bool marked)
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5, 0.1f));
        for (int i = 0; i < 600 && !GameStatus.InRun(world); i++) run.Step();
        Assert.True(GameStatus.InRun(world));
        var ship = world.FindWithTag(SceneContract.Tags.Player)!;
        ship.LocalScale = new Vector3(scale, scale, 1);
        var canvas = new CountingCanvas { KeepRects = true };

        layer.Draw(canvas);

        var at = ViewMapping.WorldToCanvas(new Vector2(ship.Position.X, ship.Position.Y));
        // Everything drawn around the ship beyond the 4-pixel dot on its centre.
        var around = canvas.RectsDrawn.Where(r => r.W < 8 && r.H < 8 && MathF.Abs(r.X - at.X) < 12 && MathF.Abs(r.Y - at.Y) < 12
            && (r.X < at.X - 3 || r.X + r.W > at.X + 3)).ToList();
        if (!marked)
        {
            Assert.Empty(around);
            return;
        }
        float top = around.Min(r => r.Y), bottom = around.Max(r => r.Y + r.H);
        float left = around.Min(r => r.X), right = around.Max(r => r.X + r.W);
        // Two window pixels a canvas pixel at 540x960; the marks keep well over 12 of them.
        Assert.True((bottom - top) * 2 >= 24, $"marks span {bottom - top} canvas px");
        Assert.True(left < at.X && right > at.X && top < at.Y && bottom > at.Y, "the marks surround the ship");
    }
}
