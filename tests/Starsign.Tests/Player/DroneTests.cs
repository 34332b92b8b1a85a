/*
 * Pins down how Controller.Helper1 and Helper2 bring a drone into play and how that drone then
 * fires. Each test builds its own RunFixture, calls the controller and reads the PiscesHelper on
 * the ship's child. A drone's first call switches it on, and each later one takes 0.2 off the
 * cadence and adds one to range and damage.
 */
using System.Numerics;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Player;

public class DroneTests
{
    /// <summary>
    /// Child 0 is the picture and child 1 the shield, so drone 1 is child 2 and drone 2 is child 3;
    /// reordering RunFixture.BuildShip breaks this.
    /// </summary>
    private static PiscesHelper Drone(RunFixture f, int n) => f.Ship.GetChild(n + 1).Require<PiscesHelper>();

    // Cadences come in single-precision steps of 0.2, so they are compared to six places.
    private static (double cadence, float range, int damage) Stats(PiscesHelper h) =>
        (Math.Round(h.ShootCadence, 6), h.ShootDistance, h.ShootDamage);

    [Fact]
    public void The_first_call_only_switches_the_drone_on_and_the_second_strengthens_it()
    {
        var f = new RunFixture();
        f.Ctrl.Helper1();
        Assert.True(f.Ctrl.helper1);
        Assert.True(f.Ship.GetChild(Children.Drone1).ActiveSelf);
        Assert.Equal((0.8, 3f, 1), Stats(Drone(f, 1)));
        Assert.Same(f.Buffer, Drone(f, 1).BufferObject);

        f.Ctrl.Helper1();
        Assert.Equal((0.6, 4f, 2), Stats(Drone(f, 1)));
    }

    [Fact]
    public void Four_strengthenings_take_the_cadence_to_almost_nothing()
    {
        var f = new RunFixture();
        // One call switches on and four strengthen: 0.8, 0.6, 0.4, 0.2, then a rounding remainder
        // instead of zero.
        for (int i = 0; i < 5; i++) f.Ctrl.Helper2();
        var h = Drone(f, 2);
        Assert.Equal(0.0000000298f, h.ShootCadence, 1e-10f);
        Assert.True(h.ShootCadence > 0);
        Assert.Equal((7f, 5), (h.ShootDistance, h.ShootDamage));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_drone_never_touches_the_other(int which)
    {
        var f = new RunFixture();
        for (int i = 0; i < 3; i++)
        {
            if (which == 1) f.Ctrl.Helper1();
            else f.Ctrl.Helper2();
        }
        int other = 3 - which;
        Assert.False(which == 1 ? f.Ctrl.helper2 : f.Ctrl.helper1);
        Assert.False(f.Ship.GetChild(other + 1).ActiveSelf);
        Assert.Equal((0.8, 3f, 1), Stats(Drone(f, other)));
        Assert.Equal((0.4, 5f, 3), Stats(Drone(f, which)));
    }

    [Fact]
    public void A_drone_fires_single_straight_shots_on_its_own_clock_and_stands_while_paused()
    {
        // The callback runs after BuildShip has set starts to true, so false wins and the shots
        // counted below are the drone's.
        var f = new RunFixture(r => r.Ctrl.starts = false);
        f.Ctrl.Helper1();
        f.World.Time.TimeScale = 0;
        f.Frames(200);
        Assert.Empty(f.Shots());

        f.World.Time.TimeScale = 1;
        // 0.8 s is 48 frames; the clock must pass it.
        f.Frames(47);
        Assert.Empty(f.Shots());
        // Makes 50 frames in all, past the 48 of one cadence but well short of the 96 for a second
        // shot.
        f.Frames(3);
        var shot = Assert.Single(f.Shots());
        var s = shot.Require<ShootScript>();
        Assert.Equal((true, new Vector2(0, 0.5f), 1f, 3f, false), (s.direction, s.velocity, s.damage, s.distance, s.followShoot));
        Assert.Equal(new Vector3(0.75f, 0.75f, 1), shot.LocalScale);
        Assert.Equal(Tags.Shoot, shot.Tag);
        var gun = Drone(f, 1).GunPosition.Position;
        Assert.Equal(new Vector2(gun.X, gun.Y), s.initialPos);
    }
}
