using Starsign.Engine.Scene;
namespace Starsign.Game.Scene;

/// <summary>
/// Which trigger shapes can meet. Only pairs that some behaviour reacts to are looked at: a
/// screen full of shots costs nothing among themselves, and neither do meteors among meteors.
/// Everything not named here stays on layer 0, which meets everything.
/// </summary>
public static class CollisionLayers
{
    public const int Ship = 1;
    public const int Shield = 2;
    public const int ShipShot = 3;
    public const int DroneShot = 4;
    public const int BossShot = 5;
    public const int Meteor = 6;
    // Below the boss's body: a shot that reaches the body and the ward in one step of the
    // contacts meets the ward first (a step reports its contacts layer by layer), and is gone.
    public const int Ward = 7;
    public const int Boss = 8;
    public const int BossGuard = 9;
    public const int Limit = 10;
    public const int Pickup = 11;

    private const int Count = 12;

    private static readonly (int, int)[] Meetings =
    [
        (Ship, Meteor), (Ship, Boss), (Ship, BossShot), (Ship, Pickup),
        (Shield, Meteor), (Shield, BossShot),
        (ShipShot, Meteor), (ShipShot, Boss), (ShipShot, BossShot), (ShipShot, BossGuard), (ShipShot, Limit),
        (DroneShot, Meteor), (DroneShot, Boss), (DroneShot, BossShot), (DroneShot, BossGuard), (DroneShot, Limit),
        (BossShot, Limit),
        // A boss's ward is a limit for the ship's and the drones' shots only: the boss's own
        // shots leave through it, and meteors fall through it.
        (ShipShot, Ward), (DroneShot, Ward),
        (Meteor, Limit),
    ];

    public static void Apply(World world)
    {
        for (int a = 1; a < Count; a++)
        for (int b = a; b < Count; b++)
            world.SetLayersMeet(a, b, false);
        foreach (var (a, b) in Meetings) world.SetLayersMeet(a, b, true);
    }
}
