/*
 * Checks the layout of the freshly loaded first scene: names, tags, child order, starting
 * visibility and geometry. LoadedScene loads one world that xUnit shares between the tests as a
 * class fixture, and the tests only read it, since a step or a change in one would show up in
 * another. Objects are reached in two ways: World.Find and FindAllWithTag for active ones, and the
 * GameManager's fields or a walk through GameWorld's tree for hidden ones. Geometry is compared
 * with the view, which is centred on the origin and reaches HalfWidth and HalfHeight to each side.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Game.Ads;
using Starsign.Game.Boosters;
using Starsign.Game.Flow;
using Starsign.Game.Scene;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Scene;

/// <summary>One loaded scene, looked at before its first frame.</summary>
public sealed class LoadedScene
{
    /// <summary>
    /// No settings are passed, so the scene comes up on an empty store; the no-record text checked
    /// further down relies on that.
    /// </summary>
    public LoadedScene() => World = GameWorld.Load();

    public World World { get; }
    public GameManager Manager => GameWorld.Manager(World);
}

// The names and tags here are spelled out rather than taken from the scene contract: they are
// what saved replays, scripts and the game's rules depend on, so a renamed constant must fail here.
public sealed class SceneContentTests(LoadedScene scene) : IClassFixture<LoadedScene>
{
    private World World => scene.World;
    private GameManager Gm => scene.Manager;

    /// <summary>
    /// A null type means that only the object's presence is checked, not a behaviour on it.
    /// </summary>
    public static TheoryData<string, Type?> NamedObjects => new()
    {
        { "GameManager", typeof(GameManager) },
        { "AudioManager", typeof(AudioManager) },
        { "OptionsUI", typeof(optionsMenuScript) },
        { "StatsUI", typeof(statsMenuScript) },
        { "AdManager", typeof(AdMobScript) },
        { "DB", typeof(BoosterCollection) },
        { "GeneralFade", typeof(GeneralFade) },
        { "MaxScore", typeof(TextsUIScript) },
        { "LinkButton", typeof(URLScripts) },
        { "Canvas", null },
        { "BulletBuffer", null },
        { "SpaceShipBuffer", null },
        { "TextPath", null },
        { "South", null },
        { "UI", null },
    };

    [Theory]
    [MemberData(nameof(NamedObjects))]
    public void Named_objects_are_in_the_scene_with_their_behaviour(string name, Type? behaviour)
    {
        var o = World.Find(name);
        Assert.NotNull(o);
        // Compares the exact type, so a subclass of the expected behaviour does not count.
        if (behaviour is not null) Assert.Contains(o!.Behaviours, b => b.GetType() == behaviour);
    }

    [Theory]
    [InlineData("StartButton")]
    [InlineData("ShipLeft")]
    [InlineData("ShipRight")]
    [InlineData("StatsButton")]
    [InlineData("StatsBack")]
    [InlineData("OptionsButton")]
    [InlineData("OptionsBack")]
    [InlineData("QuitButton")]
    [InlineData("LinkButton")]
    [InlineData("MusicStop")]
    [InlineData("MusicStart")]
    [InlineData("SoundOn_B")]
    [InlineData("SoundOff_B")]
    [InlineData("MusicOn_B")]
    [InlineData("MusicOff_B")]
    public void Controls_are_unique_and_click_with_their_own_source(string name)
    {
        // Hidden objects are searched too, so a second control of the same name is caught even
        // while it is inactive.
        var matches = GameWorld.AllObjects(World).Where(o => o.Name == name).ToList();
        var control = Assert.Single(matches);
        // Fails both when the button is missing and when it has no action to run.
        Assert.NotNull(control.Button?.Action);
        Assert.NotNull(control.Audio);
        // Require needs the behaviour on the control itself; one on a parent or a neighbour would
        // not do.
        Assert.Equal("Click", control.Require<AudioButtons>().sound.Name);
        Assert.NotNull(control.Image?.Sprite);
    }

    [Fact]
    public void The_run_display_waits_hidden_with_its_first_texts()
    {
        // The order has to match the list of names on the next line, as the two are compared as
        // sequences.
        var hidden = new[] { Gm.scoreText.SceneObject, Gm.lapText.SceneObject, Gm.AlertText.SceneObject, Gm.PauseButton, Gm.VidasText, Gm.Spawners, Gm.Costelaciones };
        Assert.Equal(["ScoreText", "LapText", "AlertText", "PauseButton", "VidasText", "Spawners", "Costelaciones"], hidden.Select(o => o.Name));
        Assert.All(hidden, o => Assert.False(o.ActiveSelf, o.Name));
        // Find does not return inactive objects, which is why code that shows them goes through
        // the manager's fields.
        Assert.All(hidden, o => Assert.Null(World.Find(o.Name)));

        Assert.Equal("0 :SCORE", Gm.scoreText.Text);
        Assert.Equal("0 :LAP", Gm.lapText.Text);
        Assert.Equal("SHIP LOCKED", Gm.AlertText.Text);
        foreach (var label in new[] { Gm.scoreText, Gm.lapText, Gm.AlertText })
        {
            // The label has a switch of its own besides its object's active flag, so activating
            // the object alone does not make the text visible.
            Assert.False(label.Enabled);
            Assert.NotNull(label.SceneObject.Get<TextsUIScript>());
        }
        Assert.NotNull(Gm.PauseButton.Get<pauseButtonScript>());
        Assert.NotNull(Gm.PauseButton.Button);

        Assert.Equal("LifeBar", Gm.LifeBar.Name);
        // The life bar is not among the inactive objects above; it is its image that starts
        // switched off, and the same goes for the fill, which is child 0 and has a fader of its
        // own.
        Assert.False(Gm.LifeBar.Image!.Enabled);
        Assert.NotNull(Gm.LifeBar.Get<ImageFades>());
        var fill = Gm.LifeBar.GetChild(0);
        Assert.False(fill.Image!.Enabled);
        Assert.NotNull(fill.Get<ImageFades>());
        Assert.True(Gm.Costelaciones.ChildCount > 0);
    }

    [Fact]
    public void The_game_manager_points_at_the_objects_named_after_its_fields()
    {
        var expected = new Dictionary<string, SceneObject>
        {
            ["MaxScore"] = Gm.MaxScore, ["UI"] = Gm.UI, ["GeneralFade"] = Gm.GeneralFade,
            ["SpaceShipBuffer"] = Gm.SpaceShipBuffer, ["BulletBuffer"] = Gm.BulletBuffer,
            ["SoundOn_B"] = Gm.SoundOn_B, ["SoundOff_B"] = Gm.SoundOff_B, ["MusicOn_B"] = Gm.MusicOn_B, ["MusicOff_B"] = Gm.MusicOff_B,
        };
        // Compares identity, not names: a field pointing at a copy with the right name would still
        // fail.
        foreach (var (name, o) in expected) Assert.Same(World.Find(name), o);
        Assert.NotNull(Gm.MaxScore.Text);
        Assert.Equal(SampleScene.NoRecordText, Gm.MaxScore.Text!.Text);
        // The options menu hides and shows the record text, so it must hold the very object the
        // manager holds.
        Assert.Same(Gm.MaxScore, World.Find("OptionsUI")!.Require<optionsMenuScript>().MaxScore);
        Assert.NotNull(Gm.GeneralFade.Get<GeneralFade>());
        // The first ship in the list is the one selected before the player has browsed the hangar.
        Assert.Same(Gm.spaceships[0], Gm.Player);
        Assert.Equal("Locked", Gm.LockedShip.Name);
        Assert.Equal("SpecialLocked", Gm.SpecialLockedShip.Name);
    }

    [Fact]
    public void The_hangar_is_child_three_of_the_menu_next_current_previous()
    {
        // Slots are told apart only by index: 0 is the next ship, 1 the current and 2 the
        // previous. Extra children may follow, but none may come before or between these.
        var hangar = Gm.UI.GetChild(Children.Hangar);
        Assert.True(hangar.ChildCount >= 3);
        for (int i = 0; i < 3; i++) Assert.NotNull(hangar.GetChild(i).Image?.Sprite);
        // Child 0 of the current slot must hold a text; the slots on either side are checked for a
        // picture only.
        Assert.NotNull(hangar.GetChild(1).GetChild(0).Text);
        // The next ship is on the right, the previous one on the left.
        Assert.True(hangar.GetChild(0).Position.X > hangar.GetChild(1).Position.X);
        Assert.True(hangar.GetChild(2).Position.X < hangar.GetChild(1).Position.X);
    }

    [Fact]
    public void Life_icons_are_the_display_children_one_more_than_twelve()
    {
        var icons = World.FindAllWithTag("lifes");
        Assert.Empty(icons); // hidden with the display until the run
        // Tag lookup skips the inactive display, so its tree is walked instead.
        var all = GameWorld.Tree(Gm.VidasText).Where(o => o.CompareTag("lifes")).ToList();
        Assert.Equal(SampleScene.LifeIcons, all.Count);
        // One icon is held back from the count: 13 icons leave 12 and pass, 12 leave 11 and fail.
        Assert.True(all.Count - 1 >= 12);
        // Each icon must sit directly under the display, not inside a group of its own.
        Assert.All(all, o => Assert.Same(Gm.VidasText, o.Parent));
        Assert.All(all, o => Assert.NotNull(o.Image?.Sprite));
    }

    [Fact]
    public void The_curtain_starts_down_opaque_over_the_whole_view()
    {
        var curtains = World.FindAllWithTag("bgforfade");
        Assert.NotEmpty(curtains);
        foreach (var c in curtains)
        {
            Assert.Equal(SortingLayer.Overlay, c.Layer);
            Assert.True(c.Image!.Enabled);
            // An opaque colour is not enough by itself; the image must also be enabled and cover
            // the view, or the scene would show before the fade.
            Assert.Equal(1f, c.Image.Color.A);
            Assert.True(Covers(c, c.Position.Y));
        }
        // The manager reaches the curtain as child 0 of its fade object, so the first tagged
        // curtain has to be that one.
        Assert.Same(curtains[0], Gm.GeneralFade.GetChild(0));
    }

    [Fact]
    public void Star_layers_cover_the_view_at_every_offset_of_their_span()
    {
        var layers = GameWorld.AllObjects(World).Where(o => o.Get<BackGroundStars>() is not null).ToList();
        Assert.True(layers.Count >= 3);
        // The distinct speeds must number as many as the layers, so two layers scrolling at one
        // speed fail.
        Assert.True(layers.Select(l => l.Require<BackGroundStars>().scrollSpeed).Distinct().Count() == layers.Count);
        foreach (var layer in layers)
        {
            var stars = layer.Require<BackGroundStars>();
            Assert.Equal(SortingLayer.Background, layer.Layer);
            float start = layer.Position.Y;
            // Tries 21 offsets, both ends included: k = 0 is the starting place, 10 half the span
            // and 20 the full span.
            for (int k = 0; k <= 20; k++)
            {
                float y = start + stars.lenght * k / 20f;
                // The offset is passed in rather than applied, so the shared scene keeps its
                // layers where they were.
                Assert.True(Covers(layer, y), $"{layer.Name} leaves a gap at offset {y - start}");
            }
        }
    }

    /// <summary>
    /// Tells whether an object's image fills the view when centred at the given height; X comes
    /// from its real position. The size is the base size times the world scale, taken as absolute
    /// so that a mirrored image keeps a positive size. Edges that just meet count as covered: with
    /// HalfHeight h, an image 4h tall centred at h spans -h to 3h and passes, while any higher
    /// centre leaves a gap below.
    /// </summary>
    private static bool Covers(SceneObject o, float centreY)
    {
        var size = o.Image!.BaseSize * new Vector2(MathF.Abs(o.WorldScale.X), MathF.Abs(o.WorldScale.Y));
        return centreY - size.Y / 2 <= -SampleScene.HalfHeight && centreY + size.Y / 2 >= SampleScene.HalfHeight
            && o.Position.X - size.X / 2 <= -SampleScene.HalfWidth && o.Position.X + size.X / 2 >= SampleScene.HalfWidth;
    }

    [Fact]
    public void Limits_close_all_four_sides_just_outside_the_view_above_the_spawners()
    {
        var limits = World.FindAllWithTag("BulletLimit");
        Assert.Equal(4, limits.Length);
        // Pairs each limit with its shape and fails at once if one is not a box, since the bounds
        // below need a width and a height.
        var boxes = limits.Select(l => (o: l, box: Assert.IsType<BoxShape>(l.Shape))).ToList();
        (float minX, float maxX, float minY, float maxY) Bounds((SceneObject o, BoxShape box) l) =>
            (l.o.Position.X - l.box.Size.X / 2, l.o.Position.X + l.box.Size.X / 2, l.o.Position.Y - l.box.Size.Y / 2, l.o.Position.Y + l.box.Size.Y / 2);

        var all = boxes.Select(Bounds).ToList();
        // A box overlaps the view only if it crosses it on both axes, hence the four conditions
        // together. The comparisons are strict, so a limit that touches the edge from outside is
        // allowed.
        Assert.All(all, b => Assert.False(b.minX < SampleScene.HalfWidth && b.maxX > -SampleScene.HalfWidth
            && b.minY < SampleScene.HalfHeight && b.maxY > -SampleScene.HalfHeight, "a limit reaches into the view"));
        // Single demands exactly one match and returns it, so each side has one limit lying wholly
        // beyond it; the top one is kept for the spawner checks.
        var top = Assert.Single(all, b => b.minY >= SampleScene.HalfHeight);
        Assert.Single(all, b => b.maxY <= -SampleScene.HalfHeight);
        Assert.Single(all, b => b.maxX <= -SampleScene.HalfWidth);
        Assert.Single(all, b => b.minX >= SampleScene.HalfWidth);
        // The top limit must span the full width, or objects could leave past its ends.
        Assert.True(top.minX <= -SampleScene.HalfWidth && top.maxX >= SampleScene.HalfWidth);

        // A new meteor appears wholly between the top of the view and the top limit.
        var meteor = Gm.Spawners.GetChild(0).Require<Starsign.Game.Meteors.spawneScript>().Enemy;
        // The radius is taken a quarter larger than the shape's own. For a radius of 0.4 that
        // gives 0.5, so a spawner must sit more than 0.5 above the view and more than 0.5 below
        // the top limit. The meteor of the first spawner serves for the others too.
        float r = Assert.IsType<CircleShape>(meteor.Shape).Radius * 1.25f;
        foreach (var spawner in Gm.Spawners.Children)
        {
            Assert.True(spawner.Position.Y - r > SampleScene.HalfHeight, "meteors would pop into view");
            Assert.True(spawner.Position.Y + r < top.minY, "the top limit would sweep new meteors away");
        }
    }

    [Fact]
    public void Spawners_are_tagged_and_spread_across_the_top()
    {
        var spawners = Gm.Spawners.Children;
        // Both bounds are included, so four or five spawners pass.
        Assert.InRange(spawners.Count, 4, 5);
        Assert.All(spawners, s => Assert.Equal("Spawn", s.Tag));
        Assert.All(spawners, s => Assert.NotNull(s.Get<Starsign.Game.Meteors.spawneScript>()));
        // Sorted so that the first and last entries are the leftmost and rightmost; the order of
        // the children does not matter here.
        var xs = spawners.Select(s => s.Position.X).OrderBy(x => x).ToList();
        Assert.True(xs[0] < -1.5f && xs[^1] > 1.5f);
        // A spawner beyond the sides would drop meteors where the player cannot see them.
        Assert.All(xs, x => Assert.InRange(x, -SampleScene.HalfWidth, SampleScene.HalfWidth));
    }

    [Fact]
    public void The_caption_path_enters_right_pauses_in_the_middle_and_leaves_left()
    {
        var path = World.Find("TextPath")!;
        Assert.Equal(3, path.ChildCount);
        // The start point must lie more than 2.6 units past the right edge, and the end point as
        // far past the left, leaving room for a caption to be out of sight at both ends.
        Assert.True(path.GetChild(0).Position.X > SampleScene.HalfWidth + 2.6f);
        // The middle point is marked by its tag, which the starting point must not carry, or the
        // two could not be told apart.
        Assert.Equal("ShootPoint", path.GetChild(1).Tag);
        Assert.InRange(path.GetChild(1).Position.X, -0.01f, 0.01f);
        Assert.True(path.GetChild(2).Position.X < -SampleScene.HalfWidth - 2.6f);
        Assert.NotEqual("ShootPoint", path.GetChild(0).Tag);
    }
}
