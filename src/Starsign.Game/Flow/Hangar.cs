using Starsign.Engine.Resources;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Flow;

// The ship hangar of the start screen and the unlocks written at the end of a run.
public sealed partial class GameManager
{
    /// <summary>Locked ships from this index on show the special lock.</summary>
    public const int FirstSpecialShip = 13;

    private int LastShip => spaceships.Length - 1;

    private bool Unlocked(int ship) => Settings.HasKey(Decimal(ship));

    /// <summary>Unlocked, or lent by the daily in play.</summary>
    private bool Flyable(int ship) => Unlocked(ship) || DailyRules.Loaned(World) == ship;

    /// <summary>The middle ship becomes the one to fly, if it may be flown.</summary>
    internal void SetIndexShip()
    {
        if (Flyable(indexSpaceships)) Player = spaceships[indexSpaceships];
    }

    /// <summary>The daily's start screen holds the day's ship.</summary>
    internal void HoldDailyShip()
    {
        if (DailyRules.Loaned(World) is not { } ship || ship < 0 || ship >= spaceships.Length) return;
        indexSpaceships = ship;
        SetIndexShip();
    }

    public void MoveShipsToRigth()
    {
        if (DailyRules.Day(World) is not null) return;
        indexSpaceships = indexSpaceships == LastShip ? 0 : indexSpaceships + 1;
        UpdateShipsMenu();
    }

    public void MoveShipsToLeft()
    {
        if (DailyRules.Day(World) is not null) return;
        indexSpaceships = indexSpaceships == 0 ? LastShip : indexSpaceships - 1;
        UpdateShipsMenu();
    }

    /// <summary>Redraws the strip: next ship on child 0, current on 1 (with its label), previous on 2.</summary>
    internal void UpdateShipsMenu()
    {
        var panel = UI.GetChild(Children.Hangar);

        int n = indexSpaceships == LastShip ? 0 : indexSpaceships + 1;
        panel.GetChild(Children.NextShip).Image!.Sprite = ShipPicture(n);

        int c = indexSpaceships;
        var label = panel.GetChild(Children.CurrentShip).GetChild(Children.ShipLabel).Text!;
        if (Flyable(c))
        {
            SetIndexShip();
            panel.GetChild(Children.CurrentShip).Image!.Sprite = spaceships[c].GetChild(Children.Picture).Image!.Sprite;
            label.Text = spaceships[c].Get<Controller>()!.name;
        }
        else
        {
            panel.GetChild(Children.CurrentShip).Image!.Sprite = LockPicture(c);
            label.Text = spaceships[c].Get<Controller>()!.howToUnlock;
        }

        int q = indexSpaceships == 0 ? LastShip : indexSpaceships - 1;
        panel.GetChild(Children.PreviousShip).Image!.Sprite = ShipPicture(q);
    }

    private Sprite? ShipPicture(int ship) =>
        Unlocked(ship) ? spaceships[ship].GetChild(Children.Picture).Image!.Sprite : LockPicture(ship);

    private Sprite LockPicture(int ship) => ship >= FirstSpecialShip ? SpecialLockedShip : LockedShip;

    /// <summary>End of a run: the best lap, then every unlock whose condition is met, in order.</summary>
    internal void SaveStats()
    {
        if (Settings.HasKey("MaxLap"))
        {
            if (Settings.GetInt("MaxLap", 0) < actualLap) Settings.SetInt("MaxLap", actualLap);
        }
        else
        {
            Settings.SetInt("MaxLap", actualLap);
        }

        int Stored(string key) => Settings.GetInt(key, 0);
        void Unlock(string ship) => Settings.SetInt(ship, 1);

        if (Stored("Boss0") > 2) Unlock("1");
        if (Stored("O10") == 1 && Stored("O11") == 1) Unlock("2");
        if (Stored("numberOfDoubleShootGotten") > 5) Unlock("3");
        if (Stored("enemiesStoppedWhitProtection") >= 100) Unlock("4");
        if (Stored("Boss5") > 3) Unlock("5");
        if (Stored("numberOfMultipleShootGotten") > 4) Unlock("6");
        if (LibraDefeated && NoObjectGotten) Unlock("7");
        if (ScorpioDefeated && !ScorpioProtected) Unlock("8");
        if (AriesDefeated && NoMeteorDestroyedAgainstAries) Unlock("10");
        if (ThreeLapsClear) Unlock("12");
        if (CompleteOneLap) Unlock("13");
        if (Stored("enemies") > 4999) Unlock("14");
        if (EndALapWithMinScore) Unlock("15");
        if (Get120000Score) Unlock("16");
        if (CompleteOneLap && FirstLapUndamaged) Unlock("17");
        if (Stored("AdsCount") > 30) Unlock("18");
    }
}
