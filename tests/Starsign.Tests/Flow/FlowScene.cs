/*
 * Builds a small in-memory world for the flow tests and steps it frame by frame without drawing.
 * The constructor registers Build under the scene's name and loads that scene at once, so Gm,
 * Canvas, Hangar and ShipTemplates are filled when it returns. Each later load runs Build again
 * and replaces those objects, while World, Settings and Runner live on, so what a run stored
 * carries over to the next start screen. Tests should read s.Gm again after a reload, because a
 * reference kept from before belongs to the old scene.
 */
using Starsign.Engine.Ads;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Ads;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Flow;

/// <summary>
/// A small "SampleScene": the objects the game manager relies on, nineteen ship templates and
/// fourteen boss templates, nothing drawn. Reloads rebuild it like the real scene.
/// </summary>
internal sealed class FlowScene
{
    /// <summary>
    /// The position in this list is the index handed to MakeBoss, so it sets both the place in
    /// gm.bosses and the life. Gemini and Pisces take two entries each, which makes fourteen
    /// templates out of twelve signs.
    /// </summary>
    public static readonly string[] BossNames =
    [
        "Aries", "Taurus", "Gemini1", "Gemini2", "Cancer", "Leo", "Virgo", "Libra", "Scorpio",
        "Sagitarius", "Capricorn", "Aquario", "Pisces1", "Pisces2",
    ];

    /// <summary>
    /// Valid ship indices run from 0 to 18; the wrap expected in HangarTests, from ship0 to ship18,
    /// depends on this count.
    /// </summary>
    public const int ShipCount = 19;

    /// <summary>Life of boss template i.</summary>
    public static float BossLife(int i) => 10 + i;

    /// <summary>
    /// Null settings give an empty store, which the start screen treats as a fresh installation; a
    /// test passes its own store to seed scores, unlock keys or switches.
    /// </summary>
    public FlowScene(IStoredSettings? settings = null, int lifeIcons = 4, int curtains = 1, bool withOptions = true)
    {
        // These three must be set before the load below, because Build reads them to decide how
        // many icons and curtains to make.
        LifeIcons = lifeIcons;
        Curtains = curtains;
        WithOptions = withOptions;
        World = new World(settings ?? new MemorySettings(), seed: 3);
        // LogCount reads the log's lines, so keeping them is switched on before the first load can
        // write any.
        World.Log.Keep();
        World.Resources.Add(new AnyPicture());
        // The name is registered before it is loaded, and the same registration serves the reloads
        // that follow a loss.
        World.Scenes.Register(Starsign.Game.Scene.SceneContract.Scene, Build);
        World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        Runner = new HeadlessRunner(World);
    }

    public int LifeIcons { get; }
    public int Curtains { get; }
    public bool WithOptions { get; }
    public World World { get; }
    public HeadlessRunner Runner { get; }
    public IStoredSettings Settings => World.Settings;

    /// <summary>How many times the scene has been built (1 after the first load).</summary>
    public int Loads { get; private set; }

    /// <summary>
    /// The null! only quiets the compiler: Build assigns the real manager during the constructor,
    /// and a new one on each load.
    /// </summary>
    public GameManager Gm { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject Hangar { get; private set; } = null!;
    public SceneObject[] ShipTemplates { get; private set; } = [];
    /// <summary>
    /// Created once per FlowScene, so both lock pictures stay the same objects across reloads;
    /// tests recognise them by these names.
    /// </summary>
    public Sprite LockedShip { get; } = Pic("locked");
    public Sprite SpecialLockedShip { get; } = Pic("speciallocked");

    /// <summary>
    /// Looked up by name on each read, so after a reload it yields the new scene's manager and not
    /// the old one.
    /// </summary>
    public AudioManager Audio => World.Find(Names.AudioManager)!.Get<AudioManager>()!;
    public SimulatedRewardedVideo Ads => (SimulatedRewardedVideo)World.Ads;

    /// <summary>
    /// Steps n frames without input. The tests reckon 60 frames to a second, so Frames(75) is 1.25
    /// s of game time at a time scale of 1; zero steps nothing.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step(default);
    }

    public void BackKey() => Runner.Step(new InputFrame { BackPressed = true });

    /// <summary>The start screen has had its first frame; the run begins as the curtain would start it.</summary>
    public void StartRun()
    {
        // The first frame lets the start screen read the settings and choose the ship.
        // InitSinglePlayer2 is then called directly, which skips the fade to black that
        // InitSinglePlayer begins.
        Frames(1);
        Gm.InitSinglePlayer2();
    }

    /// <summary>
    /// Counts lines equal to the whole text, so a line that merely contains it is not counted.
    /// </summary>
    public int LogCount(string line) => World.Log.Lines.Count(l => l == line);

    /// <summary>
    /// The query is lazy: tags and destroyed marks are checked when a test enumerates it, not when
    /// it reads the property.
    /// </summary>
    public IEnumerable<SceneObject> BossesOnScreen => Canvas.Children.Where(c => c.CompareTag(Tags.Boss) && !c.IsDestroyed);

    /// <summary>
    /// MakeBoss names both of a boss's relic templates "Relic", and a clone's name gains "(Clone)",
    /// so this one comparison counts copies of either.
    /// </summary>
    public int Relics => Canvas.Children.Count(c => c.Name == "Relic(Clone)" && !c.IsDestroyed);

    /// <summary>Every picture the behaviours load by path is a tiny stand-in.</summary>
    private sealed class AnyPicture : IResourceProvider
    {
        /// <summary>
        /// The path becomes the sprite's name, so a test can tell from the name which path was
        /// asked for, and no path comes back null.
        /// </summary>
        public Sprite? LoadSprite(string path) => Pic(path);

        public SoundClip? LoadSound(string path) => Clip(path);
    }

    /// <summary>
    /// The 16 bytes are four for each of the 2 × 2 pixels. The name is what tests compare, as in
    /// "ship18".
    /// </summary>
    private static Sprite Pic(string name) => new(name, 2, 2, new byte[16]);

    /// <summary>
    /// 80 samples at 8000 a second last a hundredth of a second.
    /// </summary>
    private static SoundClip Clip(string name) => new(name, 8000, 1, new short[80]);

    private static SceneObject Labelled(World w, string name, string text, bool active = true)
    {
        var o = w.CreateObject(name);
        o.AddText(text);
        o.Add<TextsUIScript>();
        o.SetActive(active);
        return o;
    }

    private static SceneObject Pictured(World w, string name, SceneObject? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.AddImage(Pic(name));
        return o;
    }

    /// <summary>
    /// Runs on every load. The order matters: the game manager is made last because its fields take
    /// objects created above it.
    /// </summary>
    private void Build(World w)
    {
        Loads++;

        var audioObj = w.CreateObject(Names.AudioManager);
        audioObj.AddAudioSource();
        var audio = audioObj.Add<AudioManager>();
        audio.Musics = [Clip("calm"), Clip("fight")];
        audio.StartsSounds = [Clip("start")];
        audio.BossSounds = [Clip("boss")];
        audio.BossDefeats = [Clip("defeat")];
        // With a single clip in the list the choice is certain, so LossTests can expect "lost" as
        // the last one-shot sound.
        audio.YouLooses = [Clip("lost")];
        audio.GetDamageds = [Clip("hurt")];

        Canvas = w.CreateObject(Names.Canvas);
        w.CreateObject(Names.AdManager).Add<AdMobScript>();
        if (WithOptions) w.CreateObject(Names.OptionsUI).Add<optionsMenuScript>();

        // MakeBoss sets PathName to this same name, so the two strings have to change together.
        var path = w.CreateObject("BossPath");
        path.AddChild("In").LocalPosition = new(0, 10, 0);
        path.AddChild("Stop").LocalPosition = new(0, 5, 0);
        path.AddChild("Stop2").LocalPosition = new(2, 5, 0);

        var ui = w.CreateObject(Names.UI);
        for (int i = 0; i < 3; i++) ui.AddChild("Menu" + i);
        Hangar = ui.AddChild("Hangar");
        // Creation order fixes the child indices: Next is 0, Current is 1 and Previous is 2, the
        // positions HangarTests reads.
        Hangar.AddChild("Next").AddImage();
        var current = Hangar.AddChild("Current");
        current.AddImage();
        current.AddChild("Name").AddText("");
        Hangar.AddChild("Previous").AddImage();

        var vidas = w.CreateObject("Vidas");
        vidas.Add<VidaScript>();
        for (int i = 0; i < LifeIcons; i++)
        {
            var icon = Pictured(w, "Vida" + i, vidas);
            icon.Tag = Tags.Lifes;
        }
        // The life icons, spawners, constellations and pause button begin inactive, so StartTests
        // can tell that the run's start switched them on.
        vidas.SetActive(false);

        var spawners = w.CreateObject(Names.Spawners);
        spawners.AddChild("Spawner");
        spawners.SetActive(false);
        var constellations = w.CreateObject("Costelaciones");
        constellations.SetActive(false);
        var pause = Pictured(w, Names.PauseButton);
        pause.SetActive(false);

        var fadeObj = w.CreateObject("GeneralFade");
        fadeObj.Add<GeneralFade>();
        for (int i = 0; i < Curtains; i++)
        {
            var c = Pictured(w, "Curtain" + i, fadeObj);
            c.Tag = Tags.Curtain;
            // The curtain starts black, since the start screen's first act is to lift it.
            c.Image!.Color = Color.Black;
        }

        var lifeBar = Pictured(w, "LifeBar");
        lifeBar.Add<ImageFades>();
        Pictured(w, "Fill", lifeBar).Add<ImageFades>();
        // Just the images are disabled; the objects stay active, so their ImageFades components
        // remain in play.
        lifeBar.Image!.Enabled = false;
        lifeBar.GetChild(Children.LifeBarFill).Image!.Enabled = false;

        ShipTemplates = Enumerable.Range(0, ShipCount).Select(MakeShip).ToArray();

        var gmObj = w.CreateObject(Names.GameManager);
        var gm = gmObj.Add<GameManager>();
        gm.scoreText = Labelled(w, "Score", "0 :SCORE", active: false).Text!;
        gm.lapText = Labelled(w, "Lap", "0 :LAP", active: false).Text!;
        gm.AlertText = Labelled(w, "Alert", "LOCKED SHIP", active: false).Text!;
        // Starts active, unlike the three labels above; its scene text stays visible when no best
        // score is stored.
        gm.MaxScore = Labelled(w, "MaxScore", "TAP TO PLAY");
        gm.VidasText = vidas;
        gm.UI = ui;
        gm.Spawners = spawners;
        // A template, not a ship in flight: starting the run replaces Player with a clone such as
        // "Ship0(Clone)".
        gm.Player = ShipTemplates[0];
        gm.Costelaciones = constellations;
        gm.GeneralFade = fadeObj;
        gm.SpaceShipBuffer = w.CreateObject("SpaceShipBuffer");
        gm.BulletBuffer = w.CreateObject(Names.BulletBuffer);
        gm.PauseButton = pause;
        gm.LifeBar = lifeBar;
        gm.SoundOn_B = Pictured(w, "SoundOn");
        gm.SoundOff_B = Pictured(w, "SoundOff");
        gm.MusicOn_B = Pictured(w, "MusicOn");
        gm.MusicOff_B = Pictured(w, "MusicOff");
        gm.bosses = BossNames.Select(MakeBoss).ToArray();
        // The same array that tests see as ShipTemplates, which lets them compare gm.Player with a
        // template by reference.
        gm.spaceships = ShipTemplates;
        gm.LockedShip = LockedShip;
        gm.SpecialLockedShip = SpecialLockedShip;
        Gm = gm;
    }

    /// <summary>
    /// Look is added first because tests reach the ship's image by child index; inserting a child
    /// before it would shift that index.
    /// </summary>
    private static SceneObject MakeShip(int i)
    {
        var ship = SceneObject.Template("Ship" + i);
        ship.Tag = Tags.Player;
        ship.AddCircle(0.4f);
        ship.AddAudioSource().Clip = Clip("shot");
        ship.AddChild("Look").AddImage(Pic("ship" + i));
        var shield = ship.AddChild("Shield");
        shield.Tag = Tags.Protection;
        shield.AddCircle(1f);
        shield.SetActive(false);
        ship.AddChild("Drone1").SetActive(false);
        ship.AddChild("Drone2").SetActive(false);
        var c = ship.Add<Controller>();
        // The hangar label shows this name for an unlocked ship and howToUnlock for a locked one.
        c.name = "Ship " + i;
        c.howToUnlock = "Unlock ship " + i;
        c.GunPosition = ship.AddChild("Gun");
        c.GunPosition2 = ship.AddChild("Gun2");
        c.GunPosition3 = ship.AddChild("Gun3");
        var shot = SceneObject.Template("Shot");
        shot.Tag = Tags.Shoot;
        shot.AddImage(Pic("shot"));
        shot.AddCircle(0.1f);
        shot.Add<ShootScript>();
        c.ShootGO = shot;
        return ship;
    }

    /// <summary>
    /// Life follows the index: Aries at 0 gets 10 and Pisces2 at 13 gets 23.
    /// </summary>
    private static SceneObject MakeBoss(string name, int i)
    {
        var boss = SceneObject.Template(name);
        boss.Tag = Tags.Boss;
        boss.AddChild("Look").AddImage(Pic(name));
        var b = boss.Add<BossScript>();
        b.life = BossLife(i);
        b.img1 = Pic(name + "1");
        b.img2 = Pic(name + "2");
        b.obj1 = SceneObject.Template("Relic");
        b.obj2 = SceneObject.Template("Relic");
        var p = boss.Add<FollowThePath>();
        p.PathName = "BossPath";
        return boss;
    }
}
