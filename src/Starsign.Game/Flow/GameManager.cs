using Starsign.Engine;

namespace Starsign.Game.Flow;

/// <summary>The hub of a run: score, bosses, laps, lives, the hangar and the end of a run.</summary>
public sealed class GameManager : Behaviour
{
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

    public void InitSinglePlayer() { }
    public void InitSinglePlayer2() { }
    public void UploadScore(int nScore) { }
    public void MeteorDestroyed() { }
    public void UploadLifes(int nLifes) { }
    public void Loose() { }
    public IEnumerator<Wait> WaitToReload() { yield break; }
    public void NextBoss() { }
    public void EnemyDefeat(SceneObject enemy) { }
    public void EnemyDestroyed() { }
    public void EnemyProtects() { }
    public void InitBarLife(float bossML) { }
    public void UpdateBarLife(float damage) { }
    public void FinishBarLife() { }
    public void UpdateBossDefeatedDB() { }
    public void ActiveSounds(bool active) { }
    public void ActiveMusics(bool active) { }
    public void MoveShipsToRigth() { }
    public void MoveShipsToLeft() { }
    internal void SetIndexShip() { }
    internal void UpdateShipsMenu() { }
    internal void SaveStats() { }
}
