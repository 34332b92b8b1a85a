using System.Globalization;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Ads;
using Starsign.Game.Bosses;
using Starsign.Game.Player;
using Starsign.Game.Scene;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Flow;

/// <summary>
/// The hub of a run: the start screen, the score and the boss cycle, the shared boss life bar,
/// laps, the lives display, the flags that unlock ships, and the end of a run.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>Score counted between bosses that brings the next one.</summary>
    public const int ScoreToNextBoss = 400;

    /// <summary>A lap finished at or below this score unlocks ship "15".</summary>
    public const int MinLapScore = 26200;

    /// <summary>The best score above this sets <see cref="Get120000Score"/>.</summary>
    public const int BigScore = 119999;

    public const float ReloadDelay = 1.2f;

    internal AudioManager audio = null!;
    public TextLabel scoreText = null!;
    public TextLabel lapText = null!;
    public TextLabel AlertText = null!;
    internal int actualScore;
    internal int actualLap;
    public SceneObject VidasText = null!;
    public SceneObject MaxScore = null!;
    public SceneObject UI = null!;
    public SceneObject Spawners = null!;
    public SceneObject Player = null!;
    public SceneObject Costelaciones = null!;
    public SceneObject GeneralFade = null!;
    public SceneObject SpaceShipBuffer = null!;
    public SceneObject BulletBuffer = null!;
    public SceneObject PauseButton = null!;
    public SceneObject LifeBar = null!;
    public SceneObject SoundOn_B = null!;
    public SceneObject SoundOff_B = null!;
    public SceneObject MusicOn_B = null!;
    public SceneObject MusicOff_B = null!;
    internal bool starts;
    public SceneObject[] bosses = [];
    internal int indexBosses;
    internal int scoreInterBoses;
    public bool isInterBosses = true;
    public bool doubleEnemyException;
    public int doubleEnemyCount;
    public SceneObject[] spaceships = [];
    internal int indexSpaceships;
    public Sprite LockedShip = null!;
    public Sprite SpecialLockedShip = null!;
    internal float maxLifeBoss;
    internal float actualLifeBoss;

    // The condition flags of the run.
    public bool NoObjectGotten = true;
    public bool LibraDefeated;
    public bool ScorpioDefeated;
    public bool ScorpioProtected;
    public bool AriesDefeated;
    public bool NoMeteorDestroyedAgainstAries = true;
    public bool ThreeLapsClear;
    public bool CompleteOneLap;
    public bool EndALapWithMinScore;
    public bool Get120000Score;
    public bool GetDamagedCondition;

    /// <summary>The first lap ended before the ship was ever hit (ship "17").</summary>
    internal bool FirstLapUndamaged;

    /// <summary>The run has been lost; the ship may report zero lives more than once.</summary>
    internal bool lost;

    // Only for telling the watchers once that the run beat the best kept when it began.
    private int bestAtStart;
    private bool recordPassed;

    private readonly List<SceneObject> lifeIcons = new();

    private static readonly Color SwitchOn = new(1, 1, 1, 1);
    private static readonly Color SwitchInForce = new(0.5f, 0.5f, 0.5f, 1);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void BeforeFirstFrame()
    {
        // A pause pressed in the moment before the reload would leave the new start screen
        // frozen with no pause button to lift it: a start screen never begins paused.
        if (Time.TimeScale == 0) Time.TimeScale = 1;
        audio = Find(Names.AudioManager)!.Get<AudioManager>()!;
        ActiveSounds(Settings.GetInt("activeSound", 1) == 1);
        ActiveMusics(Settings.GetInt("activeMusic", 1) == 1);
        GeneralFade.Get<Ui.GeneralFade>()!.FadeOut();

        MaxScore.SetActive(false);
        actualScore = 0;
        if (Settings.HasKey("MaxScore"))
            MaxScore.Text!.Text = string.Format(CultureInfo.InvariantCulture, "MAX SCORE {0}{1}", "\n", Settings.GetInt("MaxScore", 0));
        MaxScore.SetActive(true);
        MaxScore.Get<TextsUIScript>()!.FadeIn();

        Settings.SetInt("0", 1);
        if (Settings.HasKey("indexShip"))
        {
            indexSpaceships = Settings.GetInt("indexShip", 0);
            // Only 0 is ever written; a value from elsewhere that names no ship opens on ship 0.
            if (indexSpaceships < 0 || indexSpaceships >= spaceships.Length) indexSpaceships = 0;
            SetIndexShip();
        }
        else
        {
            Settings.SetInt("indexShip", 0);
        }
        HoldDailyShip();
        UpdateShipsMenu();
    }

    public override void EachFrame()
    {
        if (scoreInterBoses >= ScoreToNextBoss)
        {
            NextBoss();
            // What went beyond the threshold is dropped.
            scoreInterBoses = 0;
            isInterBosses = false;
        }

        if (Input.BackPressed && !starts && Find(Names.OptionsUI) is { } options)
            options.Get<optionsMenuScript>()!.StatsOn();
    }

    // ---- start of a run -------------------------------------------------------------------

    /// <summary>The start button.</summary>
    public void InitSinglePlayer()
    {
        if (Flyable(indexSpaceships))
        {
            if (starts) return;
            audio.StartSound();
            Log.Write("FadingInTheGeneralFade");
            GeneralFade.Get<Ui.GeneralFade>()!.FadeIn();
        }
        else
        {
            AlertText.SceneObject.SetActive(true);
            AlertText.SceneObject.Get<TextsUIScript>()!.FadeInFadeOut();
        }
    }

    /// <summary>Each curtain image calls this when it has faded to black; only the first acts.</summary>
    public void InitSinglePlayer2()
    {
        if (starts) return;
        starts = true;

        NoObjectGotten = true;
        LibraDefeated = false;
        ScorpioDefeated = false;
        ScorpioProtected = false;
        AriesDefeated = false;
        NoMeteorDestroyedAgainstAries = true;
        GetDamagedCondition = false;
        ThreeLapsClear = false;
        CompleteOneLap = false;
        EndALapWithMinScore = false;
        Get120000Score = false;
        FirstLapUndamaged = false;

        Log.Write("InitSinglePlayer2");
        bestAtStart = Settings.GetInt("MaxScore", 0);
        VidasText.SetActive(true);
        Spawners.SetActive(true);
        Costelaciones.SetActive(true);
        scoreText.SceneObject.SetActive(true);
        scoreText.SceneObject.Get<TextsUIScript>()!.FadeIn();
        lapText.SceneObject.SetActive(true);
        lapText.SceneObject.Get<TextsUIScript>()!.FadeIn();
        PauseButton.SetActive(true);
        UI.SetActive(false);
        MaxScore.SetActive(false);

        Player = Clone(Player, SpaceShipBuffer);
        var ship = Player.Get<Controller>()!;
        ship.BufferObject = BulletBuffer;
        ship.FadeIn();
        ship.starts = true;

        GeneralFade.Get<Ui.GeneralFade>()!.FadeOut();
        audio.PlayMusicInterBosses();
        // With the music switched off the run starts silent: the fade-in would start whatever
        // clip the source still holds from an earlier run.
        if (audio.musicsActive) audio.RunMusicFade(AudioManager.FadeIn(audio.audioSource, 1));
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.RunStarted, Value: indexSpaceships));
    }

    // ---- score and bosses -----------------------------------------------------------------

    public void UploadScore(int nScore)
    {
        actualScore += nScore;
        if (isInterBosses) scoreInterBoses += nScore;
        scoreText.Text = Decimal(actualScore) + " :SCORE";
        if (!recordPassed && bestAtStart > 0 && actualScore > bestAtStart)
        {
            recordPassed = true;
            GameEvents.Of(World).Publish(new GameEvent(GameEventKind.RecordPassed, Value: actualScore));
        }
    }

    public void NextBoss()
    {
        audio.BossSound();
        audio.PlayMusicInBosses();
        if (bosses.Length == 0) return;
        if (indexBosses >= bosses.Length) indexBosses = 0;

        float total;
        int entering = indexBosses;
        SceneObject first;
        if (indexBosses == 2 || indexBosses == 12)
        {
            doubleEnemyException = true;
            doubleEnemyCount = 0;
            total = BringBoss(bosses[indexBosses], out first);
            // A pair at the very end of a shorter cycle has no partner to bring.
            if (indexBosses + 1 < bosses.Length)
            {
                indexBosses++;
                total += BringBoss(bosses[indexBosses], out _);
            }
        }
        else
        {
            total = BringBoss(bosses[indexBosses], out first);
        }

        indexBosses++;
        if (indexBosses > bosses.Length - 1) indexBosses = 0;
        InitBarLife(total);
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.BossEntered, Value: entering, Source: first,
            Name: ZodiacSigns.OfBoss(first.Name)));
    }

    /// <summary>Clones a boss under the canvas, stronger after the first lap; gives its life.</summary>
    private float BringBoss(SceneObject template, out SceneObject boss)
    {
        boss = Clone(template, Find(Names.Canvas));
        var script = boss.Get<BossScript>()!;
        if (actualLap >= 1) script.UpgradeWithLap(actualLap);
        return script.life;
    }

    public void InitBarLife(float bossML)
    {
        LifeBar.Get<ImageFades>()!.FadeIn();
        LifeBar.GetChild(Children.LifeBarFill).Get<ImageFades>()!.FadeIn();
        maxLifeBoss = bossML;
        actualLifeBoss = bossML;
        UpdateBarLife(0);
    }

    /// <summary>A pair shares one bar: damage to either shortens it.</summary>
    public void UpdateBarLife(float damage)
    {
        actualLifeBoss -= damage;
        // The image keeps its fill within 0..1, so life below 0 shows an empty bar.
        LifeBar.GetChild(Children.LifeBarFill).Image!.FillAmount = actualLifeBoss / maxLifeBoss;
    }

    public void FinishBarLife()
    {
        LifeBar.Get<ImageFades>()!.FadeOut();
        LifeBar.GetChild(Children.LifeBarFill).Get<ImageFades>()!.FadeOut();
    }

    public void EnemyDefeat(SceneObject enemy)
    {
        // indexBosses already names the boss after the one on screen.
        if (indexBosses == 9) ScorpioDefeated = true;
        else if (indexBosses == 8) LibraDefeated = true;
        else if (indexBosses == 1) AriesDefeated = true;

        if (!doubleEnemyException)
        {
            enemy.Get<BossScript>()!.DropObject();
            audio.BossDefeat();
            audio.PlayMusicInterBosses();
            FinishBarLife();
            UpdateBossDefeatedDB();
            return;
        }

        // The first of a pair to fall drops nothing and leaves the bar on.
        if (doubleEnemyCount != 1)
        {
            doubleEnemyCount++;
            return;
        }

        enemy.Get<BossScript>()!.DropObject();
        FinishBarLife();
        audio.BossDefeat();
        audio.PlayMusicInterBosses();
        UpdateBossDefeatedDB();
        doubleEnemyException = false;

        if (indexBosses == 0)
        {
            // The Pisces pair closes the cycle: a lap is complete.
            if (!CompleteOneLap) FirstLapUndamaged = !GetDamagedCondition;
            CompleteOneLap = true;
            actualLap++;
            // The boss's own points come after its defeat, so they are not in this score yet.
            if (actualScore <= MinLapScore) EndALapWithMinScore = true;
            lapText.Text = Decimal(actualLap) + " :LAP";
            if (actualLap == 3) ThreeLapsClear = true;
            GameEvents.Of(World).Publish(new GameEvent(GameEventKind.LapBegun, Value: actualLap + 1));
        }
    }

    /// <summary>Counts the defeat of the boss just fought; a pair under its second index.</summary>
    public void UpdateBossDefeatedDB()
    {
        int k = indexBosses == 0 ? 13 : indexBosses - 1;
        string key = "Boss" + Decimal(k);
        // Absent, this writes 1, as a first defeat should.
        Settings.Increment(key);
    }

    /// <summary>A defeated boss has flown off: score counts towards the next boss again.</summary>
    public void EnemyDestroyed()
    {
        if (!doubleEnemyException) isInterBosses = true;
    }

    public void EnemyProtects()
    {
        if (indexBosses == 9) ScorpioProtected = true;
    }

    public void MeteorDestroyed()
    {
        if (indexBosses == 1 && !isInterBosses) NoMeteorDestroyedAgainstAries = false;
    }

    // ---- lives and the end of a run -------------------------------------------------------

    /// <summary>Shows one icon fewer than there are, at most.</summary>
    public void UploadLifes(int nLifes)
    {
        lifeIcons.Clear();
        World.FindAllWithTag(Tags.Lifes, lifeIcons);
        int n = lifeIcons.Count;
        foreach (var icon in lifeIcons) icon.Image!.Enabled = false;
        for (int i = 0; i < nLifes; i++)
            if (i < n - 1) lifeIcons[i].Image!.Enabled = true;
    }

    public void Loose()
    {
        // A ship hit again after its recovery reports zero lives anew: one loss per run,
        // or the reload counter and the statistics would be counted twice.
        if (lost) return;
        lost = true;

        audio.YouLoose();
        audio.RunMusicFade(AudioManager.FadeOut(audio.audioSource, 1));
        Spawners.SetActive(false);
        Player.Get<Controller>()!.FadeOut();
        VidasText.Get<VidaScript>()!.FadeOut();
        if (FindWithTag(Tags.Boss) is { } boss) boss.Get<FollowThePath>()!.defeated = true;

        if (Settings.HasKey("MaxScore"))
        {
            if (Settings.GetInt("MaxScore", 0) < actualScore) Settings.SetInt("MaxScore", actualScore);
        }
        else
        {
            Settings.SetInt("MaxScore", actualScore);
        }
        if (Settings.GetInt("MaxScore", 0) > BigScore) Get120000Score = true;

        SaveStats();
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.RunLost, Value: actualScore));
        StartRoutine(WaitToReload());
    }

    /// <summary>Reloads the scene; every run after three reloads without an advert shows one first.</summary>
    public IEnumerator<Wait> WaitToReload()
    {
        yield return Wait.ForSeconds(ReloadDelay);
        if (Settings.GetInt("AdCount", 0) > 2)
        {
            Find(Names.AdManager)!.Get<AdMobScript>()!.ShowRewardBasedAd();
            Settings.SetInt("AdCount", 0);
        }
        Settings.SetInt("AdCount", Settings.GetInt("AdCount", 0) + 1);
        World.LoadScene(SceneContract.Scene);
    }

    // ---- switches -------------------------------------------------------------------------

    /// <summary>The button of the state in force is the grey one.</summary>
    public void ActiveSounds(bool active)
    {
        audio.soundsActive = active;
        SoundOff_B.Image!.Color = active ? SwitchOn : SwitchInForce;
        SoundOn_B.Image!.Color = active ? SwitchInForce : SwitchOn;
        Settings.SetInt("activeSound", active ? 1 : 0);
    }

    public void ActiveMusics(bool active)
    {
        audio.musicsActive = active;
        MusicOff_B.Image!.Color = active ? SwitchOn : SwitchInForce;
        MusicOn_B.Image!.Color = active ? SwitchInForce : SwitchOn;
        Settings.SetInt("activeMusic", active ? 1 : 0);
    }
}
