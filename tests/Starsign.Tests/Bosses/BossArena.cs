/*
 * Builds a headless world with one registered scene and loads it, so that boss tests can drive
 * fights frame by frame without the full game. The constructor registers Build and loads the
 * scene. Build then creates the objects and fills the properties that tests read, so these are
 * usable once the constructor returns. Tests make a boss or relic template, adjust its fields, and
 * clone it under the scaled canvas with Bring or DropRelic. From there they call the scripts
 * directly or step time with Frames, and read results from the canvas children, the game manager
 * and the kept log.
 */
using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

/// <summary>
/// A small scene around a boss fight: the game manager with the few objects it touches, a
/// canvas, a boss path, the caption path, the relics' south point and a ship. Templates are
/// built by the tests and cloned after the load, as the game does.
/// </summary>
internal sealed class BossArena
{
    /// <summary>
    /// Shared by the path object that Build creates and the FollowThePath of BossTemplate; the two
    /// must agree for a boss to find its points.
    /// </summary>
    public const string PathName = "BossPath";

    /// <summary>
    /// Answers any picture request with a one-pixel sprite named after the path, so no asset files
    /// are needed. Sounds come back as null.
    /// </summary>
    private sealed class AnyPicture : IResourceProvider
    {
        public Sprite? LoadSprite(string path) => Picture(ResourceLibrary.NameOf(path));
        public SoundClip? LoadSound(string path) => null;
    }

    /// <summary>
    /// Makes a new instance on each call, so two pictures of the same name are still different
    /// objects to Assert.Same.
    /// </summary>
    public static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    public BossArena(Vector2[]? bossPath = null, string[]? bossPathTags = null,
                     Vector2[]? captionPath = null, string[]? captionPathTags = null, int seed = 1)
    {
        // Without tags of their own, path points keep the tag a new object has, because Build
        // assigns tags only when an array is given.
        bossPath ??= [new(0, 5), new(-3, 2), new(0, 1), new(3, 2), new(0, 3)];
        captionPath ??= [new(-6, 0), new(0, 0), new(6, 0)];
        World = new World(new MemorySettings(), seed);
        World.Resources = new ResourceLibrary(new AnyPicture());
        // Keeps the written lines, which LogCount and the attack tests read back later.
        World.Log.Keep();
        // The scene must be registered before the load below asks for it by name. The closure
        // carries the path arrays into Build.
        World.Scenes.Register("Arena", w => Build(w, bossPath, bossPathTags, captionPath, captionPathTags));
        World.LoadSceneNow("Arena");
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }
    public HeadlessRunner Runner { get; }
    /// <summary>
    /// The null! here and on the scene objects below holds just until Build assigns them, which
    /// happens inside the constructor's LoadSceneNow call.
    /// </summary>
    public GameManager Gm { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject BossPath { get; private set; } = null!;
    public SceneObject TextPath { get; private set; } = null!;
    public SceneObject South { get; private set; } = null!;
    public SceneObject Ship { get; private set; } = null!;
    public Controller ShipStats => Ship.Require<Controller>();
    public IStoredSettings Settings => World.Settings;

    /// <summary>
    /// Steps with default input. A step is a sixtieth of a second of game time, so 12 frames make
    /// 0.2 s; zero or a negative count steps nothing.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step(default);
    }

    /// <summary>
    /// Runs as the scene's builder during the load. A tag array is read by the same index as its
    /// path, so it needs at least as many entries as there are points; a shorter one throws.
    /// </summary>
    private void Build(World w, Vector2[] bossPath, string[]? bossTags, Vector2[] captionPath, string[]? captionTags)
    {
        var audioObj = w.CreateObject(Names.AudioManager);
        audioObj.AddAudioSource();
        var audio = audioObj.Add<AudioManager>();
        var tune = new SoundClip("tune", 8000, 1, new short[80]);
        audio.Musics = [tune, tune];

        var gmObj = w.CreateObject(Names.GameManager);
        var gm = gmObj.Add<GameManager>();
        gm.scoreText = w.CreateObject("Score").AddText("0 :SCORE");
        gm.lapText = w.CreateObject("Lap").AddText("0 :LAP");
        gm.AlertText = w.CreateObject("Alert").AddText("");
        gm.SoundOn_B = Switch(w, "SoundOn");
        gm.SoundOff_B = Switch(w, "SoundOff");
        gm.MusicOn_B = Switch(w, "MusicOn");
        gm.MusicOff_B = Switch(w, "MusicOff");
        gm.GeneralFade = w.CreateObject("Curtains");
        gm.GeneralFade.Add<GeneralFade>();
        gm.MaxScore = w.CreateObject("MaxScore");
        gm.MaxScore.AddText("MAX SCORE");
        gm.MaxScore.Add<TextsUIScript>();

        gm.UI = w.CreateObject(Names.UI);
        // The three fillers take child indexes 0 to 2, which puts Hangar at index 3. Keep the
        // order when adding menus.
        for (int i = 0; i < 3; i++) gm.UI.AddChild("Menu" + i);
        var hangar = gm.UI.AddChild("Hangar");
        hangar.AddChild("Next").AddImage();
        var middle = hangar.AddChild("Middle");
        middle.AddImage();
        middle.AddChild("Label").AddText("");
        hangar.AddChild("Previous").AddImage();
        var shipTemplate = SceneObject.Template("Ship0");
        shipTemplate.AddChild("Look").AddImage(Picture("ship0"));
        shipTemplate.Add<Controller>();
        gm.spaceships = [shipTemplate];
        gm.LockedShip = Picture("locked");
        gm.SpecialLockedShip = Picture("special");

        gm.LifeBar = w.CreateObject("LifeBar");
        gm.LifeBar.AddImage();
        gm.LifeBar.Add<ImageFades>();
        var fill = gm.LifeBar.AddChild("Fill");
        fill.AddImage();
        fill.Add<ImageFades>();
        Gm = gm;

        // Offset and scaled, so placements kept in world space are told from local ones.
        Canvas = w.CreateObject(Names.Canvas);
        Canvas.LocalPosition = new Vector3(1, -1, 0);
        // A child at local (1, 1, 0) thus sits at world (3, 1, 0): 1 + 2 × 1 and -1 + 2 × 1. Code
        // that mixes up the two spaces gives visibly wrong numbers.
        Canvas.LocalScale = new Vector3(2, 2, 1);

        BossPath = w.CreateObject(PathName);
        for (int i = 0; i < bossPath.Length; i++)
        {
            var p = BossPath.AddChild("Point" + i);
            p.LocalPosition = new Vector3(bossPath[i], 0);
            if (bossTags is not null) p.Tag = bossTags[i];
        }

        TextPath = w.CreateObject(Names.TextPath);
        for (int i = 0; i < captionPath.Length; i++)
        {
            var p = TextPath.AddChild("Point" + i);
            p.LocalPosition = new Vector3(captionPath[i], 0);
            if (captionTags is not null) p.Tag = captionTags[i];
        }

        South = w.CreateObject("South");
        South.LocalPosition = new Vector3(0, -8, 0);

        // Carries the suffix that World.Clone gives its copies, although this ship is built in
        // place and not cloned.
        Ship = w.CreateObject("Ship0(Clone)");
        Ship.Tag = Tags.Player;
        // Far from the fight: tests that want a contact make it themselves.
        Ship.LocalPosition = new Vector3(100, 100, 0);
        Ship.AddChild("Look").AddImage(Picture("ship0"));
        // Child order is Look, Shield, then the two drones, at indexes 0 to 3. Shield and drones
        // start inactive.
        var shield = Ship.AddChild("Shield");
        shield.Tag = Tags.Protection;
        shield.SetActive(false);
        for (int i = 1; i <= 2; i++)
        {
            var drone = Ship.AddChild("Drone" + i);
            drone.SetActive(false);
            // The drone serves as its own gun position, so no extra child is needed.
            drone.Add<PiscesHelper>().GunPosition = drone;
        }
        w.CreateObject(Names.BulletBuffer);
        Ship.AddCircle(0.5f);
        Ship.AddAudioSource();
        // Added last, when the ship's children, shape and audio source are already in place.
        Ship.Add<Controller>();
    }

    private static SceneObject Switch(World w, string name)
    {
        var o = w.CreateObject(name);
        o.AddImage();
        return o;
    }

    // ---- templates --------------------------------------------------------------------------

    public static readonly Sprite Img1 = Picture("boss1");
    /// <summary>
    /// These sprites are shared static instances, so a test can use Assert.Same to tell exactly
    /// which look a boss is showing.
    /// </summary>
    public static readonly Sprite Img2 = Picture("boss2");
    public static readonly Sprite Pose = Picture("bossPose");
    public static readonly Sprite ShotPicture = Picture("bossShot");

    /// <summary>
    /// A boss template: child 0 its look, child 1 the first gun, children 2 and 3 the two parts
    /// Cancer switches, child 4 the second gun.
    /// </summary>
    public static SceneObject BossTemplate(string name, int numberOfShoots = 1, float moveSpeed = 2)
    {
        // The order of the AddChild calls below is part of the contract, since scripts and tests
        // fetch children by index. Insert new children after Gun2.
        var boss = SceneObject.Template(name);
        boss.Tag = Tags.Boss;
        boss.AddCircle(1);
        boss.AddChild("Look").AddImage(Img1);
        var gun = boss.AddChild("Gun");
        gun.LocalPosition = new Vector3(-0.5f, -1, 0);
        boss.AddChild("Shell");
        var claws = boss.AddChild("Claws");
        // The shell stays active and the claws start off, which is the defence mode; Cancer's
        // first ShootFunc call therefore switches to attack.
        claws.SetActive(false);
        var gun2 = boss.AddChild("Gun2");
        // Mirrors the first gun across the boss's middle, so a shot's X tells which gun fired it.
        gun2.LocalPosition = new Vector3(0.5f, -1, 0);

        var shot = SceneObject.Template("BossShot");
        shot.Tag = Tags.ShootNoAction;
        shot.AddImage();
        shot.AddCircle(0.1f);
        shot.Add<ShootScript>();

        var b = boss.Add<BossScript>();
        b.img1 = Img1;
        b.img2 = Img2;
        b.imgShootig = Pose;
        b.imgShoot = ShotPicture;
        b.ShootGO = shot;
        b.GunPosition = gun;
        b.GunPosition2 = gun2;
        // Shares the first gun's object, so anything placed at the third position appears at the
        // first gun.
        b.GunPosition3 = gun;
        b.ShootSpeed = new Vector2(0, -0.2f);
        b.ShootDamage = 1;
        b.ShootDistance = 30;
        b.ShootSize = 1.5f;
        b.NumberOfShoots = numberOfShoots;

        var path = boss.Add<FollowThePath>();
        path.PathName = PathName;
        // The default of 2 is the base that the attack tests' doubled and halved speeds are worked
        // out from.
        path.moveSpeed = moveSpeed;
        return boss;
    }

    /// <summary>
    /// Clones under the canvas, so the boss inherits its scale of 2. Set the template's fields
    /// before this call if the clone is to start with them.
    /// </summary>
    public SceneObject Bring(SceneObject template) => World.Clone(template, Canvas);

    /// <summary>Shots the bosses have fired: projectiles left under the canvas, in firing order.</summary>
    public List<SceneObject> Shots()
    {
        // Relies on shots being parented to the canvas and not to the boss. Relics and bosses
        // share that parent, so the ShootScript check separates them.
        var list = new List<SceneObject>();
        foreach (var c in Canvas.Children)
            if (!c.IsDestroyed && c.Get<ShootScript>() is not null) list.Add(c);
        return list;
    }

    /// <summary>
    /// Counts lines that equal the text exactly; a line that merely contains it is not counted.
    /// </summary>
    public int LogCount(string line) => World.Log.Lines.Count(l => l == line);

    public static SceneObject CaptionTemplate()
    {
        var caption = SceneObject.Template("Caption");
        caption.AddChild("Title").AddText("");
        caption.AddChild("Motto").AddText("");
        caption.Add<TextScript>();
        return caption;
    }

    /// <summary>
    /// An instance method because the relic needs this arena's South object. The name goes both on
    /// the object and into ObjScript: a clone's object name gains "(Clone)" while the script's
    /// field stays plain, so tests group relics by the field.
    /// </summary>
    public SceneObject RelicTemplate(string relicName, SceneObject? caption = null)
    {
        var relic = SceneObject.Template(relicName);
        relic.AddChild("Look").AddImage(Picture(relicName));
        relic.AddCircle(0.4f);
        var o = relic.Add<ObjScript>();
        o.name = relicName;
        o.South = South;
        o.Textgo = caption ?? CaptionTemplate();
        return relic;
    }

    /// <summary>A relic dropped on the canvas at the given world position.</summary>
    public SceneObject DropRelic(string relicName, Vector2 at = default)
    {
        var relic = World.Clone(RelicTemplate(relicName), Canvas);
        // Position is in world space, so the canvas offset and scale don't shift it: the default
        // drops the relic at the world origin, not at the canvas's (1, -1).
        relic.Position = new Vector3(at, 0);
        return relic;
    }

    /// <summary>The ship touches the relic, as a contact in the physics step would report it.</summary>
    public void Collect(SceneObject relic) => relic.Require<ObjScript>().OnContact(Ship.Shape!);
}
