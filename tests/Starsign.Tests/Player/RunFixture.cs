/*
 * Builds a small headless world in which tests can play a run with generated pictures and sounds.
 * The constructor registers a scene whose builder makes the manager and its screen objects first,
 * then the shot template, then the ship, because the ship takes references to the earlier parts.
 * It then loads that scene, runs one frame and hands the ship to the game manager, so a test
 * receives a run already started. Tests place shots and tagged objects at chosen positions,
 * advance time through Frame, Frames or PhysicsStep, and read the results from the exposed
 * objects.
 */
using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Boosters;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Player;

/// <summary>Any path gives a one-pixel picture or a short silence, named after the path's last segment.</summary>
internal sealed class PlainArt : IResourceProvider
{
    /// <summary>
    /// The name is what tests tell pictures apart by: the blocked-shot test looks for
    /// "BloquedShoot" on the shot's image.
    /// </summary>
    public Sprite? LoadSprite(string path) => new(ResourceLibrary.NameOf(path), 1, 1, new byte[4]);
    public SoundClip? LoadSound(string path) => new(ResourceLibrary.NameOf(path), 8000, 1, new short[8]);
}

/// <summary>
/// A run in miniature: the game manager with the objects it drives, the audio manager, the
/// catalogue "DB", the shot parent "BulletBuffer" and one flying ship at the origin, built like a
/// ship template (picture, shield, two drones, three gun points, shot template).
/// </summary>
internal sealed class RunFixture
{
    public static readonly Sprite Picture = new("picture", 1, 1, new byte[4]);

    /// <summary>
    /// The build callback runs last inside the scene builder, when the hub, template and ship exist
    /// but no frame has run, so a test can still alter them before their start steps. Runner is
    /// still null at that point, and the manager's Player is still the hangar template. The default
    /// seed is fixed so that a test repeats from run to run.
    /// </summary>
    public RunFixture(Action<RunFixture>? build = null, int seed = 1)
    {
        World = new World(new MemorySettings(), seed) { Resources = new ResourceLibrary(new PlainArt()) };
        // The game's own scene name gets an empty builder, so loading by that name finds an entry
        // but adds no objects.
        World.Scenes.Register(Starsign.Game.Scene.SceneContract.Scene, _ => { });
        World.Scenes.Register("Run", w =>
        {
            BuildHub(w);
            ShotTemplate = MakeShotTemplate("Shot", Tags.Shoot);
            BuildShip(w);
            build?.Invoke(this);
        });
        World.LoadSceneNow("Run");
        Runner = new HeadlessRunner(World);
        // The first frame runs every before-first-frame step (the hangar points the game
        // manager at a ship template); from then on the flying ship is this one.
        Frame();
        Gm.Player = Ship;
    }

    public World World { get; }
    public HeadlessRunner Runner { get; }
    /// <summary>
    /// The builder fills these in during LoadSceneNow, hence the null! defaults: reading one before
    /// its build step has run gives null.
    /// </summary>
    public GameManager Gm { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public SceneObject Buffer { get; private set; } = null!;
    public SceneObject Spawners { get; private set; } = null!;
    public SceneObject Ship { get; private set; } = null!;
    public Controller Ctrl { get; private set; } = null!;
    public SceneObject ShotTemplate { get; private set; } = null!;
    /// <summary>
    /// The gun points are read through the controller on each access, so a test that assigns
    /// another gun to it sees the new one here.
    /// </summary>
    public SceneObject Gun => Ctrl.GunPosition;
    public SceneObject Gun2 => Ctrl.GunPosition2;
    public SceneObject Gun3 => Ctrl.GunPosition3;

    public IStoredSettings Settings => World.Settings;

    /// <summary>
    /// Input is not remembered between calls: each step gets a fresh InputFrame, so holding the
    /// pointer for three frames takes three calls with pointerHeld true.
    /// </summary>
    public void Frame(bool pointerHeld = false, Vector2 pointer = default) =>
        Runner.Step(new InputFrame { PointerHeld = pointerHeld, Pointer = pointer });

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until at least one more physics step has run (contacts are found there).</summary>
    public void PhysicsStep()
    {
        // The fixed clock need not move in every frame, and shots keep flying in the frames spent
        // waiting for it. The limit of 100 keeps a stopped clock from hanging the test; the method
        // then returns without an error, so the caller's assertions have to notice.
        float before = World.Time.FixedTime;
        for (int i = 0; i < 100 && World.Time.FixedTime == before; i++) Frame();
    }

    /// <summary>Shots under the shot parent, in the order they were fired.</summary>
    public List<SceneObject> Shots() => Buffer.Children.Where(c => !c.IsDestroyed).ToList();

    /// <summary>
    /// The seven pictures have different names so that a test can read the stage of the breaking
    /// animation from the sprite, d0 to d6. The tag is a parameter because contacts are settled by
    /// it.
    /// </summary>
    public static SceneObject MakeShotTemplate(string name, string tag)
    {
        var t = SceneObject.Template(name);
        t.Tag = tag;
        t.AddImage(Picture);
        t.AddCircle(0.05f);
        var s = t.Add<ShootScript>();
        s.destrution0 = new Sprite("d0", 1, 1, new byte[4]);
        s.destrution1 = new Sprite("d1", 1, 1, new byte[4]);
        s.destrution2 = new Sprite("d2", 1, 1, new byte[4]);
        s.destrution3 = new Sprite("d3", 1, 1, new byte[4]);
        s.destrution4 = new Sprite("d4", 1, 1, new byte[4]);
        s.destrution5 = new Sprite("d5", 1, 1, new byte[4]);
        s.destrution6 = new Sprite("d6", 1, 1, new byte[4]);
        return t;
    }

    /// <summary>A shot of this template loaded at a world position, as a gun would leave it.</summary>
    public ShootScript LoadedShot(SceneObject template, Vector2 at, Vector2 velocity, bool dir = true,
        float damage = 1, float dist = 50, bool follow = false)
    {
        // The clone is parented to the shot buffer, so it also turns up in Shots().
        var shot = World.Clone(template, Buffer);
        shot.Position = new Vector3(at, 0);
        var s = shot.Require<ShootScript>();
        // With the default range of 50, a shot moving 0.1 a frame lasts about 500 frames, so range
        // does not end a short test unless dist is given. Velocity is per frame, not per second.
        s.LoadShoot(dir, velocity, damage, dist, 1, follow);
        return s;
    }

    /// <summary>A bare object with a trigger circle and a tag, for contacts.</summary>
    public SceneObject Tagged(string tag, Vector2 at, float radius = 0.1f)
    {
        var o = World.CreateObject("Tagged " + tag);
        o.Tag = tag;
        o.Position = new Vector3(at, 0);
        // A template shot's circle has radius 0.05, so with the default 0.1 the two overlap while
        // their centres are less than 0.15 apart.
        o.AddCircle(radius);
        return o;
    }

    private static SceneObject Labelled(World w, string name, SceneObject? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.AddText("");
        o.Add<TextsUIScript>();
        return o;
    }

    private static SceneObject Switch(World w, string name)
    {
        var o = w.CreateObject(name);
        o.AddImage(Picture);
        return o;
    }

    private void BuildHub(World w)
    {
        var audio = w.CreateObject(Names.AudioManager);
        audio.AddAudioSource();
        Audio = audio.Add<AudioManager>();
        Audio.GetDamageds.Add(new SoundClip("hurt", 8000, 1, new short[8]));

        w.CreateObject(Names.DB).Add<BoosterCollection>();
        Buffer = w.CreateObject(Names.BulletBuffer);

        var hub = w.CreateObject(Names.GameManager);
        var gm = Gm = hub.Add<GameManager>();
        gm.scoreText = Labelled(w, "Score").Text!;
        gm.lapText = Labelled(w, "Lap").Text!;
        gm.AlertText = Labelled(w, "Alert").Text!;
        gm.MaxScore = Labelled(w, "MaxScore");
        gm.VidasText = w.CreateObject("Lives");
        gm.VidasText.Add<VidaScript>();
        gm.UI = w.CreateObject(Names.UI);
        // These three children take indexes 0 to 2, which makes the hangar panel child 3 of the
        // UI; adding or removing one would shift it.
        for (int i = 0; i < 3; i++) gm.UI.AddChild("Panel part " + i);
        var panel = gm.UI.AddChild("Hangar");
        // The pictures have to exist before the lookup below, which finds the current ship's
        // picture by its index among them.
        for (int i = 0; i < 3; i++) panel.AddChild("Ship picture " + i).AddImage(Picture);
        panel.GetChild(Children.CurrentShip).AddChild("Ship name").AddText("");
        Spawners = gm.Spawners = w.CreateObject(Names.Spawners);
        gm.Costelaciones = w.CreateObject("Costelaciones");
        gm.GeneralFade = w.CreateObject("Curtain");
        gm.GeneralFade.Add<GeneralFade>();
        gm.SpaceShipBuffer = w.CreateObject("SpaceShipBuffer");
        gm.BulletBuffer = Buffer;
        gm.PauseButton = w.CreateObject("Pause");
        gm.LifeBar = w.CreateObject("LifeBar");
        gm.LifeBar.AddImage(Picture);
        gm.LifeBar.Add<ImageFades>();
        var fill = gm.LifeBar.AddChild("Fill");
        fill.AddImage(Picture);
        fill.Add<ImageFades>();
        gm.SoundOn_B = Switch(w, "SoundOn");
        gm.SoundOff_B = Switch(w, "SoundOff");
        gm.MusicOn_B = Switch(w, "MusicOn");
        gm.MusicOff_B = Switch(w, "MusicOff");
        gm.LockedShip = Picture;
        gm.SpecialLockedShip = Picture;
        var hangarShip = SceneObject.Template("Hangar ship");
        hangarShip.AddChild("Picture").AddImage(Picture);
        hangarShip.Add<Controller>().name = "Hangar ship";
        gm.spaceships = [hangarShip];
        // A template serves as Player during the first frame only; the constructor then puts the
        // flying ship in its place.
        gm.Player = hangarShip;
    }

    /// <summary>
    /// Children are numbered in the order they are added: picture 0, shield 1, drones 2 and 3, gun
    /// points 4 to 6. Inserting one earlier shifts the rest for any code that looks them up by
    /// index.
    /// </summary>
    private void BuildShip(World w)
    {
        var ship = Ship = w.CreateObject("Ship", Gm.SpaceShipBuffer);
        ship.Tag = Tags.Player;
        ship.AddPolygon(new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0.2f, 0.2f), new(-0.2f, 0.2f));
        ship.AddAudioSource().Clip = new SoundClip("laser", 8000, 1, new short[8]);
        ship.AddChild("Picture").AddImage(Picture);
        var shield = ship.AddChild("Shield");
        shield.Tag = Tags.Protection;
        shield.AddCircle(0.5f);
        // With the shield off, a shot at the origin meets the hull, a square reaching 0.2 each
        // way, and can cost a life. Switched on, the 0.5 circle would cover the whole hull.
        shield.SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            var drone = ship.AddChild("Drone" + (i + 1));
            drone.LocalPosition = new Vector3(i == 0 ? -0.6f : 0.6f, 0, 0);
            var gun = drone.AddChild("Drone gun");
            // The offset is from the drone, so the two drone guns end up at (-0.6, 0.2) and (0.6,
            // 0.2) from the ship.
            gun.LocalPosition = new Vector3(0, 0.2f, 0);
            var helper = drone.Add<PiscesHelper>();
            helper.ShootGO = ShotTemplate;
            helper.GunPosition = gun;
            drone.SetActive(false);
        }
        var c = Ctrl = ship.Add<Controller>();
        c.GunPosition = Gun("Gun", 0, 0.3f);
        c.GunPosition2 = Gun("Gun2", -0.15f, 0.3f);
        c.GunPosition3 = Gun("Gun3", 0.15f, 0.3f);
        c.ShootGO = ShotTemplate;
        c.BufferObject = Buffer;
        c.starts = true;

        // Within this method the local function hides the Gun property, which reads GunPosition
        // and so has nothing to return until the assignments above have run.
        SceneObject Gun(string name, float x, float y)
        {
            var g = ship.AddChild(name);
            g.LocalPosition = new Vector3(x, y, 0);
            return g;
        }
    }
}
