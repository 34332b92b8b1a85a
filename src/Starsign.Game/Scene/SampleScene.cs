/*
 * Puts the whole scene together: BuildAll runs the part builders in order, then hands their
 * results to the game manager. Parts share objects through private fields that are empty until the
 * step that fills them has run, so the order of the steps matters. Pictures and sounds are loaded
 * through Assets, which also records their paths. The small makers at the end, Child, Root,
 * Picture, Label and Control, are what the parts build their objects from.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Ads;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Boosters;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

/// <summary>
/// The game's one scene: every named object, tag, template and tuning value the behaviours
/// rely on. Built anew at every load; the parts live in the other files of this folder.
/// </summary>
public sealed partial class SampleScene
{
    // The camera's view, in world units.
    public const float HalfWidth = 2.8125f;
    /// <summary>
    /// The view is 5.625 by 10 units, an upright 9:16, with (0, 0) in the middle: the top edge is y
    /// = 5 and the bottom y = -5.
    /// </summary>
    public const float HalfHeight = 5f;

    /// <summary>Where the ship appears.</summary>
    public static readonly Vector2 ShipStart = new(0, -3.5f);

    private readonly World world;

    // Objects several parts of the scene wire together.
    private GameManager gm = null!;
    /// <summary>
    /// The null! only quiets the compiler. Each of these fields is really null until its build step
    /// has run, and a step that reads one earlier gets null.
    /// </summary>
    private SceneObject canvas = null!;
    private SceneObject bulletBuffer = null!;
    private SceneObject spaceShipBuffer = null!;
    private SceneObject south = null!;
    private SceneObject caption = null!;
    private SceneObject maxScore = null!;
    private statsMenuScript statsPanel = null!;
    /// <summary>
    /// Set in BuildPanels, after the start screen's buttons are wired; those buttons therefore look
    /// up both panels only when pressed.
    /// </summary>
    private optionsMenuScript optionsPanel = null!;

    /// <summary>
    /// Only keeps the world and prepares the loader; no object is made until BuildAll.
    /// </summary>
    public SampleScene(World world)
    {
        this.world = world;
        Assets = new SceneAssets(world.Resources);
    }

    /// <summary>Every picture and sound this build asked for.</summary>
    public SceneAssets Assets { get; }

    /// <summary>The scene builder registered under <see cref="Name"/>.</summary>
    public static void Build(World world) => new SampleScene(world).BuildAll();

    /// <summary>
    /// Some steps feed later ones: the managers come before the start screen, which binds buttons
    /// to gm; relics before bosses, which take them; the start screen before the panels, which read
    /// maxScore; and the run display before the pause menu, which needs its button. Each call
    /// creates a full set of objects, so call it once per scene.
    /// </summary>
    public void BuildAll()
    {
        CollisionLayers.Apply(world);
        BuildBackground();
        BuildPlayField();
        BuildManagers();
        BuildPaths();

        caption = MakeCaption();
        var relics = MakeRelics();
        var bosses = MakeBosses(relics);
        var ships = MakeShips();
        var spawners = BuildSpawners();

        var hud = BuildRunHud();
        var start = BuildStartScreen();
        BuildPanels();
        var fade = BuildCurtain();
        BuildPauseMenu(hud.Pause);

        // The manager gets the label itself for score, lap and alert, but the whole object for
        // lives, pause and life bar. The label is there because the builders add one to each.
        gm.scoreText = hud.Score.Text!;
        gm.lapText = hud.Lap.Text!;
        gm.VidasText = hud.Lives;
        gm.PauseButton = hud.Pause;
        gm.LifeBar = hud.LifeBar;
        gm.Costelaciones = hud.Constellations;
        gm.AlertText = start.Alert.Text!;
        gm.MaxScore = maxScore;
        gm.UI = start.Menu;
        gm.SoundOn_B = start.SoundOn;
        gm.SoundOff_B = start.SoundOff;
        gm.MusicOn_B = start.MusicOn;
        gm.MusicOff_B = start.MusicOff;
        gm.Spawners = spawners;
        gm.GeneralFade = fade;
        gm.SpaceShipBuffer = spaceShipBuffer;
        gm.BulletBuffer = bulletBuffer;
        gm.bosses = bosses;
        gm.spaceships = ships;
        // The same template as spaceships[0], not a copy. The hangar also opens with design 0, so
        // the ship shown and the ship set here agree.
        gm.Player = ships[0];
        gm.LockedShip = Assets.Sprite(ArtPaths.Ui("Locked"));
        gm.SpecialLockedShip = Assets.Sprite(ArtPaths.Ui("SpecialLocked"));

        // Pictures the behaviours load by path while playing.
        Assets.Expect(ArtPaths.Meteor);
        // Expect only records the path and loads nothing, so a missing picture does not stop the
        // build here.
        Assets.Expect(ArtPaths.BlockedShot);
        // These pictures are numbered from 1, hence the inclusive end: with three planets it would
        // record 1, 2 and 3.
        for (int t = 1; t <= ArtPaths.Planets.Count; t++) Assets.Expect(ArtPaths.BoosterMeteor(t));
        foreach (var c in ArtPaths.ColourBoosters) Assets.Expect(ArtPaths.Booster(c));
        foreach (var p in ArtPaths.Planets) Assets.Expect(ArtPaths.PlanetBooster(p));
        foreach (var s in ArtPaths.RelicShots) Assets.Expect(ArtPaths.RelicShot(s));
    }

    // ---- the managers -------------------------------------------------------------------

    private void BuildManagers()
    {
        // Comes before any button is bound to a gm method, since binding reads the field at once.
        gm = world.CreateObject(Names.GameManager).Add<GameManager>();

        var audioObject = world.CreateObject(Names.AudioManager);
        var source = audioObject.AddAudioSource();
        var audio = audioObject.Add<AudioManager>();
        // Each list keeps the order of its paths, and every clip is loaded now, so a path that
        // cannot be served stops the build.
        audio.Musics = [.. SoundPaths.Musics.Select(Assets.Sound)];
        audio.StartsSounds = [.. SoundPaths.Starts.Select(Assets.Sound)];
        audio.BossSounds = [.. SoundPaths.BossEnters.Select(Assets.Sound)];
        audio.BossDefeats = [.. SoundPaths.BossDefeats.Select(Assets.Sound)];
        audio.YouLooses = [.. SoundPaths.Loses.Select(Assets.Sound)];
        audio.GetDamageds = [.. SoundPaths.Hurts.Select(Assets.Sound)];
        source.Loop = true;
        // Needs the music list filled above and at least one entry in it; an empty list would fail
        // here.
        source.Clip = audio.Musics[0];
        source.Volume = 1f;

        world.CreateObject(Names.AdManager).Add<AdMobScript>();
        world.CreateObject(Names.DB).Add<BoosterCollection>();
    }

    // ---- small makers shared by the parts -----------------------------------------------

    private static SceneObject Child(SceneObject parent, string name, float x, float y)
    {
        // The position is relative to the parent, and the order of calls decides the child's
        // number, which SceneContract relies on. Add new children after those found by position.
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// For objects without a parent: the position is in world units, and the sorting layer is set
    /// here, which Child does not do.
    /// </summary>
    private SceneObject Root(string name, float x, float y, SortingLayer layer)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Layer = layer;
        return o;
    }

    /// <summary>
    /// Without a size, the image's Size is set to null; without a colour, the image keeps the one
    /// it was created with.
    /// </summary>
    private Image Picture(SceneObject o, string path, Vector2? size = null, Color? color = null)
    {
        var img = o.AddImage(Assets.Sprite(path));
        img.Size = size;
        if (color is { } c) img.Color = c;
        return img;
    }

    private static TextLabel Label(SceneObject o, string text, float fontSize, Color color,
        TextAlignment align = TextAlignment.Center, float wrap = 0)
    {
        var label = o.AddText(text);
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.WrapWidth = wrap;
        return label;
    }

    /// <summary>
    /// A control that clicks: its own audio source and click sound, played before its action.
    /// Generic buttons show the pressed picture while held.
    /// </summary>
    private SceneObject Control(SceneObject parent, string name, float x, float y, string spritePath,
        Vector2 size, Action action, string? caption = null)
    {
        // Here caption means the parameter, which hides the field of the same name.
        var o = Child(parent, name, x, y);
        Picture(o, spritePath, size);
        // Adds the button, so it must come before the next line, which uses it. The picture's size
        // serves as the tap area too.
        MakeClickable(o, size, action);
        if (spritePath == ArtPaths.Ui("Button")) o.Button!.PressedSprite = Assets.Sprite(ArtPaths.Ui("ButtonPressed"));
        // Without a caption no label is added, so callers may use Text only on controls that were
        // given one.
        if (caption is not null) Label(o, caption, 10, UiColours.Text);
        return o;
    }

    /// <summary>Colours of the interface.</summary>
    private static class UiColours
    {
        public static readonly Color Text = new(0.93f, 0.91f, 1f, 1f);
        /// <summary>
        /// FromBytes takes parts from 0 to 255 where the constructor takes 0 to 1; this gold is
        /// about (1, 0.84, 0.43).
        /// </summary>
        public static readonly Color Gold = Color.FromBytes(255, 214, 110);
        public static readonly Color Alert = Color.FromBytes(255, 120, 120);
        public static readonly Color Dim = new(0.55f, 0.55f, 0.7f, 0.85f);
        public static readonly Color Hint = new(0.75f, 0.75f, 0.9f, 1f);
    }
}
