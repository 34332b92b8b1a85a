/*
 * Checks the ship carousel on the start screen: which pictures and label it shows, how it wraps at
 * the ends, and which ship a run will fly. Each test seeds unlock keys, steps one frame so the
 * hangar is filled, then turns it with the manager's two move methods. The index follows every
 * turn, but gm.Player changes only when the ship in the middle is unlocked.
 */
using Starsign.Engine.Resources;
using Starsign.Engine.Settings;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Flow;

public class HangarTests
{
    /// <summary>
    /// A ship is unlocked by storing 1 under its index as text, so this writes the keys "0" to
    /// "18".
    /// </summary>
    private static MemorySettings AllUnlocked()
    {
        var m = new MemorySettings();
        for (int i = 0; i < FlowScene.ShipCount; i++) m.SetInt(i.ToString(), 1);
        return m;
    }

    /// <summary>
    /// Child 0 is the next ship, 1 the one in the middle and 2 the previous one; the result is null
    /// while no sprite is set.
    /// </summary>
    private static string? Shown(FlowScene s, int child) => s.Hangar.GetChild(child).Image!.Sprite?.Name;

    private static string Label(FlowScene s) => s.Hangar.GetChild(Children.CurrentShip).GetChild(Children.ShipLabel).Text!.Text;

    [Fact]
    public void Turning_left_at_ship_zero_wraps_to_the_last_ship()
    {
        var s = new FlowScene(AllUnlocked());
        s.Frames(1);
        Assert.Equal(("ship1", "ship0", "ship18"), (Shown(s, 0), Shown(s, 1), Shown(s, 2)));

        s.Gm.MoveShipsToLeft();
        Assert.Equal(18, s.Gm.indexSpaceships);
        Assert.Equal("ship18", Shown(s, 1));
        Assert.Equal("ship17", Shown(s, 2)); // previous, on the left
        Assert.Equal("ship0", Shown(s, 0)); // next, on the right
        Assert.Equal("Ship 18", Label(s));
        Assert.Same(s.ShipTemplates[18], s.Gm.Player);

        s.Gm.MoveShipsToRigth();
        Assert.Equal(0, s.Gm.indexSpaceships);
        Assert.Equal(("ship1", "ship0", "ship18"), (Shown(s, 0), Shown(s, 1), Shown(s, 2)));
        Assert.Same(s.ShipTemplates[0], s.Gm.Player);
    }

    // A locked ship in the middle → the lock it shows.
    [Theory]
    [InlineData(12, "locked")]
    [InlineData(13, "speciallocked")]
    [InlineData(15, "speciallocked")]
    [InlineData(1, "locked")]
    public void A_locked_ship_shows_its_lock_and_how_to_unlock_it_and_keeps_the_ship_to_fly(int ship, string lockPicture)
    {
        // With an empty store, ship 0 is the one unlocked, because the start screen itself stores
        // key "0".
        var s = new FlowScene();
        s.Frames(1);
        // Starting at index 0, this many turns to the right stop exactly on the tested ship, as
        // all cases lie below 19.
        for (int i = 0; i < ship; i++) s.Gm.MoveShipsToRigth();

        Assert.Equal(lockPicture, Shown(s, 1));
        Assert.Equal("Unlock ship " + ship, Label(s));
        Assert.Same(s.ShipTemplates[0], s.Gm.Player);
    }

    [Fact]
    public void The_neighbours_of_a_ship_show_their_own_locks()
    {
        var settings = new MemorySettings([new("13", 1)]);
        var s = new FlowScene(settings);
        s.Frames(1);
        for (int i = 0; i < 13; i++) s.Gm.MoveShipsToRigth();
        Assert.Equal("ship13", Shown(s, 1));
        Assert.Equal("Ship 13", Label(s));
        Assert.Equal("locked", Shown(s, 2)); // 12
        Assert.Equal("speciallocked", Shown(s, 0)); // 14
        Assert.Same(s.ShipTemplates[13], s.Gm.Player);

        // Back past locked ships to ship 0: the last unlocked one chosen stays until then.
        s.Gm.MoveShipsToLeft();
        // Ship 12 is locked, so turning to it changes the picture but leaves Player at 13.
        Assert.Same(s.ShipTemplates[13], s.Gm.Player);
    }

    [Fact]
    public void The_run_flies_the_ship_chosen_last()
    {
        var s = new FlowScene(new MemorySettings([new("5", 1)]));
        s.Frames(1);
        for (int i = 0; i < 7; i++) s.Gm.MoveShipsToRigth(); // 5 unlocked, 6 and 7 locked
        // Ship 7 is in the middle and locked, so the start is refused and no fade is logged,
        // although Player is still ship 5.
        s.Gm.InitSinglePlayer();
        Assert.Equal(0, s.LogCount("FadingInTheGeneralFade"));
        // Two turns left go from 7 past 6 to 5, which is unlocked.
        s.Gm.MoveShipsToLeft();
        s.Gm.MoveShipsToLeft();
        s.Gm.InitSinglePlayer2();
        Assert.Equal("Ship5(Clone)", s.Gm.Player.Name);
        Assert.Equal("Ship 5", s.Gm.Player.Get<Controller>()!.name);
    }

    [Fact]
    public void A_stored_hangar_index_that_names_no_ship_opens_on_ship_zero()
    {
        // Index 40 lies beyond the last ship, 18, so the hangar has to fall back to 0.
        var s = new FlowScene(new MemorySettings([new("indexShip", 40)]));
        s.Frames(1);
        Assert.Equal(0, s.Gm.indexSpaceships);
        Assert.Equal("ship0", Shown(s, 1));
    }
}
