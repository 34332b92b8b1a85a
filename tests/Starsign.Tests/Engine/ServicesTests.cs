/*
 * Checks the services around the scene: resources, links, random numbers, adverts, drawing, audio
 * and buttons. Resource tests chain small providers and see which one answers. Advert tests raise
 * events and step frames, because handlers are called at a frame boundary and not inside the call
 * that raises them. The drawing and button tests collect the draw list and compare it with the
 * scene order, the pressed state or the control that a click reaches.
 */
using Starsign.Engine.Ads;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Platform;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Tests.Engine;

public class ServicesTests
{
    /// <summary>
    /// Stands at the end of the chain and counts each sprite request, failed ones too. Its sprites
    /// are all called "generated", so a name taken from the path is easy to tell apart.
    /// </summary>
    private sealed class TestArt : IResourceProvider
    {
        public int Calls;
        public Sprite? LoadSprite(string path)
        {
            Calls++;
            return path.StartsWith("Sprites/") ? new Sprite("generated", 2, 1, new byte[8]) : null;
        }

        public SoundClip? LoadSound(string path) => path == "Sounds/Beep" ? new SoundClip("x", 44100, 1, new short[10]) : null;
    }

    /// <summary>
    /// Knows one picture and returns null for the rest, which passes the request on to the next
    /// provider. The width of 4 against TestArt's 2 shows who answered.
    /// </summary>
    private sealed class ModFolder : IResourceProvider
    {
        public Sprite? LoadSprite(string path) => path == "Sprites/meteoro" ? new Sprite("file", 4, 4, new byte[64]) : null;
        public SoundClip? LoadSound(string path) => null;
    }

    [Fact]
    public void A_file_in_the_chain_before_the_generator_wins_and_names_follow_the_path()
    {
        var art = new TestArt();
        var lib = new ResourceLibrary(art);
        lib.AddFirst(new ModFolder());

        var meteor = lib.LoadSprite("Sprites/meteoro");
        var leo = lib.LoadSprite("Sprites/Enemies/LeoShoot");
        Assert.Equal(4, meteor.Width);
        Assert.Equal("meteoro", meteor.Name);
        Assert.Equal("LeoShoot", leo.Name);
        Assert.Equal(2, leo.Width);
        Assert.Same(leo, lib.LoadSprite("Sprites/Enemies/LeoShoot"));
        // The meteor never got as far as the generator, and the second Leo request returned the
        // same object without asking again. This is checked before the missing path below, as
        // TestArt counts failures too.
        Assert.Equal(1, art.Calls);
        Assert.Equal("Beep", lib.LoadSound("Sounds/Beep").Name);
        Assert.Throws<KeyNotFoundException>(() => lib.LoadSprite("Nowhere/none"));
    }

    /// <summary>
    /// The right scheme alone is not enough: the https row with a space and more text after the
    /// address is refused.
    /// </summary>
    [Theory]
    [InlineData("https://starsign.example/", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/ ; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("ftp://example.org/", false)]
    public void Only_http_and_https_links_are_opened(string? url, bool opened)
    {
        var log = new GameLog();
        log.Keep();
        var app = new ApplicationServices(log);
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, app.OpenedLinks.Count);
        // A refusal writes exactly one line to the log, and an opened link writes none.
        Assert.Equal(opened ? 0 : 1, log.Lines.Count);
    }

    [Fact]
    public void Random_draws_respect_their_bounds_and_repeat_with_a_seed()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 2000; i++)
        {
            int n = a.Range(0, 3);
            // Both generators make the same mix of whole and fractional draws in the same order,
            // which the match depends on.
            Assert.Equal(n, b.Range(0, 3));
            // The upper bound of a whole-number draw is left out: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            sawMin |= n == 0;
            sawMax |= n == 2;
            float x = a.Range(-1f, 1f);
            Assert.Equal(x, b.Range(-1f, 1f));
            Assert.InRange(x, -1f, 1f);
        }
        Assert.True(sawMin && sawMax);
    }

    [Fact]
    public void Advert_events_arrive_at_a_frame_boundary_and_skip_handlers_of_destroyed_scenes()
    {
        var f = new EngineFixture(w => w.CreateObject("Ads").Add<Probe>());
        var ads = (SimulatedRewardedVideo)f.World.Ads;
        var owner = f.World.Find("Ads")!.Require<Probe>();
        int loaded = 0, stale = 0;
        var staleOwner = f.World.CreateObject("Old").Add<Probe>();
        ads.Loaded += (_, _) => { if (owner.SceneObject.World is not null) loaded++; };
        // The handler belongs to a behaviour that shares the host's scene object, so destroying
        // the host is what makes it stale.
        ads.Loaded += new EventHandler<EventArgs>(new StaleCounter(staleOwner, () => stale++).Handle);
        staleOwner.SceneObject.World!.Destroy(staleOwner.SceneObject);

        ads.LoadAd(AdRequest.Default(), "unit");
        Assert.Equal(0, loaded); // not inside the call
        f.Frames(1);
        Assert.Equal(1, loaded);
        Assert.Equal(0, stale);
        Assert.True(ads.IsLoaded());
    }

    /// <summary>
    /// Attaches in the start hook, so it hears nothing until its scene has been stepped.
    /// </summary>
    internal sealed class AdListener : Behaviour
    {
        public readonly List<string> Heard = new();
        public override void BeforeFirstFrame() => World.Ads.Opened += (_, _) => Heard.Add("opened");
    }

    [Fact]
    public void Advert_events_raised_as_a_scene_ends_reach_the_next_scenes_handlers()
    {
        var world = new World(new MemorySettings(), 1);
        var listeners = new List<AdListener>();
        // Each load adds a listener: index 0 belongs to the first scene, index 1 to the reloaded
        // one.
        world.Scenes.Register("S", w => listeners.Add(w.CreateObject("AdManager").Add<AdListener>()));
        world.LoadSceneNow("S");
        var run = new HeadlessRunner(world);
        var ads = (SimulatedRewardedVideo)world.Ads;
        ads.LoadAd(AdRequest.Default(), "unit");
        // These steps let the first listener attach, so its empty list later means it was passed
        // over and not that it came too late.
        run.Step(default);
        run.Step(default);

        ads.Show();          // as the game does just before it reloads
        world.LoadScene("S");
        // This single step has to load the scene, run the new listener's start hook and only then
        // deliver the event.
        run.Step(default);

        Assert.Empty(listeners[0].Heard);
        Assert.Equal(["opened"], listeners[1].Heard);
    }

    [Fact]
    public void Handlers_of_scenes_that_are_gone_are_let_go_when_new_ones_attach()
    {
        var f = new EngineFixture(_ => { });
        var ads = (SimulatedRewardedVideo)f.World.Ads;
        for (int scene = 0; scene < 50; scene++)
        {
            var owner = f.World.CreateObject("AdManager").Add<Probe>();
            ads.LeftApplication += new EventHandler<EventArgs>(new StaleCounter(owner, () => { }).Handle);
            f.World.Destroy(owner.SceneObject);
        }
        // Each attach drops the handlers whose owners are gone. The fiftieth stays, as nothing
        // attached after its owner was destroyed.
        Assert.Equal(1, ads.HandlerCount(6));
    }

    /// <summary>
    /// Never added to an object; it borrows the host's through the constructor, so it counts as
    /// gone when the host is destroyed.
    /// </summary>
    internal sealed class StaleCounter : Behaviour
    {
        private readonly Action count;
        public StaleCounter(Probe host, Action count)
        {
            this.count = count;
            SceneObject = host.SceneObject;
        }
        public void Handle(object? sender, EventArgs e) => count();
    }

    [Fact]
    public void Images_and_labels_draw_by_layer_then_scene_order()
    {
        var sprite = new Sprite("s", 1, 1, new byte[4] { 255, 255, 255, 255 });
        var f = new EngineFixture(w =>
        {
            var ui = w.CreateObject("UI");
            ui.Layer = SortingLayer.Interface;
            ui.AddImage(sprite);
            ui.AddChild("Label").AddText("hi");
            w.CreateObject("Back").AddImage(sprite);
            var bg = w.CreateObject("Stars");
            bg.Layer = SortingLayer.Background;
            bg.AddImage(sprite);
            var hidden = w.CreateObject("Hidden");
            hidden.AddImage(sprite).Enabled = false;
        });
        var list = new DrawList();
        f.World.CollectDrawables(list);
        var names = Enumerable.Range(0, list.Count).Select(i => list[i].Object.Name).ToArray();
        // Layer comes first, so Stars leads although it was made late. Label sets no layer but
        // sorts with its parent UI, and the disabled image gives no entry.
        Assert.Equal(["Stars", "Back", "UI", "Label"], names);
    }

    [Fact]
    public void Audio_volume_is_held_within_zero_and_one()
    {
        var f = new EngineFixture(w => w.CreateObject("A").AddAudioSource());
        var src = f.World.Find("A")!.Audio!;
        src.Volume = 1.7f;
        Assert.Equal(1f, src.Volume);
        src.Volume = -0.2f;
        Assert.Equal(0f, src.Volume);
        src.Play();
        Assert.False(src.IsPlaying); // nothing to play without a clip
    }
}

public class PressedPictureTests
{
    [Fact]
    public void A_button_held_down_is_drawn_with_its_pressed_picture_and_with_its_own_once_released()
    {
        var up = new Sprite("up", 2, 2, new byte[16]);
        var down = new Sprite("down", 2, 2, new byte[16]);
        var f = new EngineFixture(w =>
        {
            var o = w.CreateObject("Start");
            o.AddImage(up);
            o.AddButton().PressedSprite = down;
            // Shows the same picture without a button, to prove that only the pressed object
            // changes.
            w.CreateObject("Plain").AddImage(up);
        });
        var list = new DrawList();
        // Uses one list for each call, and the two names expected each time show that collecting
        // starts it afresh.
        string[] Drawn()
        {
            f.World.CollectDrawables(list);
            return Enumerable.Range(0, list.Count).Select(i => list[i].Sprite!.Name).ToArray();
        }

        f.Runner.Step(new InputFrame { PointerHeld = true, Pointer = new(0.1f, 0.1f) });
        Assert.Equal(["down", "up"], Drawn());
        // The pointer stays where it was, so the release alone brings the first picture back.
        f.Runner.Step(new InputFrame { PointerHeld = false, Pointer = new(0.1f, 0.1f) });
        Assert.Equal(["up", "up"], Drawn());
    }}

public class ControlPickTests
{
    /// <summary>
    /// In the first three cases the order of making differs from the order of drawing, so a pick
    /// that went by age would fail.
    /// </summary>
    [Theory]
    [InlineData("child made after a later root")]
    [InlineData("root moved under a later root")]
    [InlineData("higher layer made first")]
    [InlineData("same order as made")]
    public void A_click_goes_to_the_control_drawn_on_top(string scene)
    {
        var sprite = new Sprite("box", 2, 2, new byte[16]);
        var clicked = new List<string>();
        var f = new EngineFixture(w =>
        {
            SceneObject Control(string name, SceneObject? parent = null)
            {
                var o = w.CreateObject(name, parent);
                o.AddImage(sprite);
                o.AddButton(() => clicked.Add(name));
                return o;
            }
            switch (scene)
            {
                case "child made after a later root":
                    // Scene order is A, A child, B, so B is on top although the child was made
                    // last.
                    var a = Control("A");
                    Control("B");
                    Control("A child", a);
                    break;
                case "root moved under a later root":
                    var k = Control("K");
                    var p = Control("P");
                    // Scene order becomes P, then K, which puts the older K on top.
                    k.SetParent(p);
                    break;
                case "higher layer made first":
                    Control("Over").Layer = SortingLayer.Overlay;
                    Control("Under");
                    break;
                default:
                    Control("First");
                    Control("Last");
                    break;
            }
        });
        var list = new DrawList();
        f.World.CollectDrawables(list);
        // What is drawn last covers the rest. Taking the answer from the draw list ties the click
        // to what is seen, with no fixed name.
        var onTop = list[list.Count - 1].Object.Name;

        f.Runner.Step(new InputFrame { PointerHeld = true, Pointer = new(0.1f, 0.1f) });
        // A click takes two steps: pressed in one, released over the same spot in the next.
        f.Runner.Step(new InputFrame { PointerHeld = false, Pointer = new(0.1f, 0.1f) });

        // Exactly one name is expected, so the controls underneath must not hear the click.
        Assert.Equal([onTop], clicked);
    }
}
