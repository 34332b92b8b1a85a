/*
 * Checks the stepped alpha fades of images, labels, life icons and the curtain. A test builds a
 * scene in an EngineFixture, starts a fade on its behaviour, and steps frames through a FadeTrace,
 * which notes each new alpha and the frame the graphic went off. Faded wraps an image or a label
 * behind the same calls, so one test body covers both kinds. A step waits 0.05 s, three frames at
 * 1/60 s, so nineteen steps last 57 frames and a run of 90 leaves room to spare.
 */
using Starsign.Engine.Graphics;
using Starsign.Game.Ui;
using Starsign.Tests.Engine;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Fades;

public class FadeTests
{
    // What the fades must show: 0.05 … 0.95 in, 1.0 … 0.1 out, summed in single precision
    // (0.9500002 and 0.0999998 as the game's seven-digit display writes them).
    private const float LastFadeInAlpha = 0.95000017f;
    /// <summary>
    /// Compared exactly, so a fade must take its steps one after another in floats. Working the
    /// alpha out directly, as 1 - 18 * 0.05, could round to another value and fail.
    /// </summary>
    private const float LastFadeOutAlpha = 0.099999845f;

    /// <summary>One graphic with its fade behaviour, as the scene would hold it.</summary>
    private sealed class Faded
    {
        /// <summary>
        /// "text" builds a label and any other kind an image. The trace is made after colour and
        /// switch are set, so its first sample is the starting alpha; tests that count steps clear
        /// it before they start the fade.
        /// </summary>
        public Faded(string kind, bool startEnabled, float startAlpha)
        {
            Fixture = new EngineFixture(w =>
            {
                var o = w.CreateObject("Faded");
                if (kind == "text")
                {
                    var label = o.AddText("MAX SCORE");
                    label.Color = new Color(0.2f, 0.4f, 0.6f, startAlpha);
                    label.Enabled = startEnabled;
                    Texts = o.Add<TextsUIScript>();
                    Trace = FadeTrace.Of(label);
                    Color = () => label.Color;
                }
                else
                {
                    var img = o.AddImage();
                    img.Color = new Color(0.2f, 0.4f, 0.6f, startAlpha);
                    img.Enabled = startEnabled;
                    Images = o.Add<ImageFades>();
                    Trace = FadeTrace.Of(img);
                    Color = () => img.Color;
                }
            });
        }

        public EngineFixture Fixture { get; }
        /// <summary>
        /// Either Images or Texts is set, never both; the members below try Images first and fall
        /// back on Texts.
        /// </summary>
        public ImageFades? Images { get; private set; }
        public TextsUIScript? Texts { get; private set; }
        public FadeTrace Trace { get; private set; } = null!;
        public Func<Color> Color { get; private set; } = null!;

        /// <summary>
        /// A false from Images is a real answer and stays; only a missing Images passes the
        /// question on to Texts.
        /// </summary>
        public bool FadingIn => Images?.FadingIn ?? Texts!.FadingIn;
        public bool Fading => Images?.Fading ?? Texts!.Fading;

        public void FadeIn()
        {
            if (Images is not null) Images.FadeIn();
            else Texts!.FadeIn();
        }

        public void FadeOut()
        {
            if (Images is not null) Images.FadeOut();
            else Texts!.FadeOut();
        }

        public void FadeInFadeOut()
        {
            if (Images is not null) Images.FadeInFadeOut();
            else Texts!.FadeInFadeOut();
        }

        /// <summary>
        /// Step frames through here rather than on Fixture, or the trace misses the alphas in
        /// between and counts too few frames.
        /// </summary>
        public void Run(int frames) => Trace.Run(Fixture, frames);
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    public void Fade_in_steps_nineteen_alphas_and_rests_just_below_full(string kind)
    {
        // Starting at alpha 1 shows that the fade sets its own first value instead of adding to
        // the one it finds.
        var g = new Faded(kind, startEnabled: false, startAlpha: 1f);
        g.Trace.Alphas.Clear();

        g.FadeIn();
        Assert.True(g.FadingIn);
        Assert.Equal(0.05f, g.Color().A); // the first step runs inside the call
        g.Run(90);

        // 0.05 to 0.95 in steps of 0.05 is nineteen values; a twentieth would be full alpha, which
        // the fade never sets.
        Assert.Equal(19, g.Trace.Alphas.Count);
        Assert.Equal(0.05f, g.Trace.Alphas[0]);
        Assert.Equal(LastFadeInAlpha, g.Trace.Alphas[^1]);
        Assert.Equal("0.9500002", g.Color().A.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEqual(1f, g.Color().A);
        Assert.All(g.Trace.Alphas.Zip(g.Trace.Alphas.Skip(1)), p => Assert.True(p.Second > p.First));
        Assert.False(g.FadingIn);
        // The graphic began switched off, but the trace only records "off" once a frame has run,
        // and by then FadeIn has switched it on.
        Assert.Null(g.Trace.FramesUntilOff);
        // Only the alpha moves.
        Assert.Equal((0.2f, 0.4f, 0.6f), (g.Color().R, g.Color().G, g.Color().B));
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    public void Fade_in_is_under_way_for_nineteen_waits_of_a_twentieth_of_a_second(string kind)
    {
        var g = new Faded(kind, startEnabled: false, startAlpha: 0f);
        g.FadeIn();
        g.Run(54); // 0.90 s: still the last waits
        Assert.True(g.FadingIn);
        g.Run(6); // 1.00 s
        Assert.False(g.FadingIn);
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    public void Fade_out_starts_at_full_alpha_steps_nineteen_values_and_switches_off(string kind)
    {
        // Starting at alpha 0 means the 1 seen straight after the call can only come from FadeOut.
        var g = new Faded(kind, startEnabled: true, startAlpha: 0f);
        g.Trace.Alphas.Clear();

        g.FadeOut();
        Assert.Equal(1f, g.Color().A); // shown at once
        g.Run(90);

        Assert.Equal(19, g.Trace.Alphas.Count);
        Assert.Equal(1f, g.Trace.Alphas[0]);
        Assert.Equal(LastFadeOutAlpha, g.Trace.Alphas[^1]);
        // The step after 0.1 would be 0.05; the graphic is switched off instead of being drawn
        // that faint.
        Assert.DoesNotContain(g.Trace.Alphas, a => a < 0.09f);
        // Nineteen waits of three frames are 57; the range below allows one more for rounding in
        // the summed time.
        Assert.NotNull(g.Trace.FramesUntilOff);
        // Switched off right after the wait that follows 0.1: nineteen waits.
        Assert.InRange(g.Trace.FramesUntilOff!.Value, 57, 58);
    }

    [Fact]
    public void Fade_in_then_out_holds_until_the_fade_in_ends_and_ends_switched_off_about_two_seconds_later()
    {
        foreach (var kind in new[] { "image", "text" })
        {
            var g = new Faded(kind, startEnabled: false, startAlpha: 0f);
            g.Trace.Alphas.Clear();
            g.FadeInFadeOut();
            Assert.True(g.Fading);
            Assert.True(g.FadingIn);

            g.Run(60); // 1.0 s: the fade-in is over and the fade-out has begun
            // Fading is already false while the fade-out still runs: it covers the stretch up to
            // the end of the fade-in, not the whole sequence.
            Assert.False(g.Fading);
            Assert.Null(g.Trace.FramesUntilOff);
            // The fade-in never reaches 1, so the first 1 in the list marks the start of the
            // fade-out, and its index is the number of steps before it.
            int peak = g.Trace.Alphas.IndexOf(1f);
            Assert.Equal(19, peak); // nineteen steps up before the jump to full
            Assert.Equal(LastFadeInAlpha, g.Trace.Alphas[peak - 1]);

            g.Run(60);
            Assert.NotNull(g.Trace.FramesUntilOff);
            // Two fades of 57 frames make 114, or 1.90 s; the range leaves three frames either
            // way.
            Assert.InRange(g.Trace.FramesUntilOff!.Value / 60.0, 1.85, 1.95);
            Assert.False(g.FadingIn);
            Assert.False(g.Fading);
        }
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    public void A_fade_under_time_scale_zero_stands_still(string kind)
    {
        var g = new Faded(kind, startEnabled: false, startAlpha: 0f);
        g.FadeIn();
        // 0.15 s is enough for at least one step past the first, so the fade is stopped midway and
        // not at its start.
        g.Run(9);
        float held = g.Color().A;
        Assert.True(held > 0.05f);

        g.Fixture.World.Time.TimeScale = 0;
        // More than twice the frames a whole fade needs, so any progress at scale zero would show.
        g.Run(120);
        Assert.Equal(held, g.Color().A);
        Assert.True(g.FadingIn);

        g.Fixture.World.Time.TimeScale = 1;
        g.Run(90);
        // The same last alpha as an unbroken fade shows that the pause neither skipped nor
        // repeated a step.
        Assert.Equal(LastFadeInAlpha, g.Color().A);
        Assert.False(g.FadingIn);
    }

    // Every fade-out that does not switch its graphic on first.
    public static TheoryData<string> HiddenFadeOuts => new() { "ImageFades", "TextsUIScript", "VidaScript", "GeneralFade" };

    [Theory]
    [MemberData(nameof(HiddenFadeOuts))]
    public void Fading_out_a_hidden_graphic_keeps_it_hidden_and_only_moves_its_alpha(string who)
    {
        // The three delegates are filled in by the builder below, so that one set of checks serves
        // four behaviours with different calls.
        Func<Color> color = null!;
        FadeTrace trace = null!;
        Action fadeOut = null!;
        var f = new EngineFixture(w =>
        {
            var o = w.CreateObject("Owner");
            switch (who)
            {
                case "ImageFades":
                {
                    var img = o.AddImage();
                    img.Enabled = false;
                    var b = o.Add<ImageFades>();
                    trace = FadeTrace.Of(img);
                    color = () => img.Color;
                    fadeOut = b.FadeOut;
                    break;
                }
                case "TextsUIScript":
                {
                    var label = o.AddText("hidden");
                    label.Enabled = false;
                    var b = o.Add<TextsUIScript>();
                    trace = FadeTrace.Of(label);
                    color = () => label.Color;
                    fadeOut = b.FadeOut;
                    break;
                }
                default:
                {
                    // A visible first child makes the index matter: FadeOut(1) counts from zero
                    // and must reach the second child, the one being traced.
                    o.AddChild("First").AddImage();
                    var img = o.AddChild("Second").AddImage();
                    img.Enabled = false;
                    trace = FadeTrace.Of(img);
                    color = () => img.Color;
                    if (who == "VidaScript")
                    {
                        var b = o.Add<VidaScript>();
                        fadeOut = () => b.FadeOut(1);
                    }
                    else
                    {
                        var b = o.Add<GeneralFade>();
                        fadeOut = () => b.FadeOut(1);
                    }
                    break;
                }
            }
        });
        trace.Alphas.Clear();

        fadeOut();
        trace.Run(f, 90);

        // The trace began with the graphic off, so a single sampled frame with it on would turn
        // this true for good.
        Assert.False(trace.EverEnabled);
        Assert.Equal(19, trace.Alphas.Count);
        Assert.Equal(LastFadeOutAlpha, color().A);
    }

    [Fact]
    public void Life_icons_fade_out_together_and_nothing_happens_without_icons()
    {
        VidaScript lives = null!;
        var icons = new List<Image>();
        var f = new EngineFixture(w =>
        {
            // The behaviour's own object has no children here; the icons are separate objects that
            // it finds by their tag.
            lives = w.CreateObject("Vidas").Add<VidaScript>();
            for (int i = 0; i < 3; i++)
            {
                var icon = w.CreateObject("Vida" + i);
                icon.Tag = Tags.Lifes;
                icons.Add(icon.AddImage());
            }
            // An untagged image. If it were picked up too, four routines would run instead of
            // three.
            w.CreateObject("NotALife").AddImage();
        });

        lives.FadeOut();
        // Each icon gets its own routine, and all have set full alpha before the call returns.
        Assert.Equal(3, f.World.RunningRoutineCount);
        Assert.All(icons, i => Assert.Equal(1f, i.Color.A));
        f.Frames(70);
        Assert.All(icons, i => Assert.False(i.Enabled));

        // The same variable now points at a behaviour in a second world without tagged icons,
        // where the call must start no routine.
        var empty = new EngineFixture(w => lives = w.CreateObject("Vidas").Add<VidaScript>());
        lives.FadeOut();
        Assert.Equal(0, empty.World.RunningRoutineCount);
    }

    [Fact]
    public void Life_icon_fade_in_switches_the_child_on_and_rests_at_the_fade_in_alpha()
    {
        VidaScript lives = null!;
        Image second = null!;
        var f = new EngineFixture(w =>
        {
            var o = w.CreateObject("Vidas");
            lives = o.Add<VidaScript>();
            o.AddChild("A").AddImage();
            second = o.AddChild("B").AddImage();
            second.Enabled = false;
        });
        lives.FadeIn(1);
        Assert.True(second.Enabled);
        // Made after FadeIn, so the first sample is already 0.05 and there is no starting alpha to
        // clear.
        var trace = FadeTrace.Of(second);
        trace.Run(f, 90);
        Assert.Equal(19, trace.Alphas.Count);
        Assert.Equal(LastFadeInAlpha, second.Color.A);
    }

    [Fact]
    public void Curtain_lifts_every_curtain_image_switching_each_on_first()
    {
        GeneralFade curtain = null!;
        var images = new List<Image>();
        var f = new EngineFixture(w =>
        {
            curtain = w.CreateObject("GeneralFade").Add<GeneralFade>();
            for (int i = 0; i < 2; i++)
            {
                var c = w.CreateObject("Curtain" + i);
                c.Tag = Tags.Curtain;
                var img = c.AddImage();
                img.Color = Color.Black;
                // Unlike the indexed FadeOut(1), which leaves a hidden image hidden, the call
                // without an index switches tagged images on.
                img.Enabled = false;
                images.Add(img);
            }
        });

        curtain.FadeOut();
        Assert.All(images, i => Assert.True(i.Enabled));
        var trace = FadeTrace.Of(images[1]);
        trace.Run(f, 90);
        Assert.All(images, i => Assert.False(i.Enabled));
        // images[0] isn't traced, but must rest at the same alpha, as both curtains fade side by
        // side.
        Assert.Equal(LastFadeOutAlpha, images[0].Color.A);
        Assert.Equal(19, trace.Alphas.Count);
        Assert.Empty(f.World.Log.Lines);
    }
}
