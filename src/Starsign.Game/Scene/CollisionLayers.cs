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
    public const int Boss = 7;
    public const int BossGuard = 8;
    public const int Limit = 9;
    public const int Pickup = 10;

    private const int Count = 11;

    private static readonly (int, int)[] Meetings =
    [
        (Ship, Meteor), (Ship, Boss), (Ship, BossShot), (Ship, Pickup),
        (Shield, Meteor), (Shield, BossShot),
        (ShipShot, Meteor), (ShipShot, Boss), (ShipShot, BossShot), (ShipShot, BossGuard), (ShipShot, Limit),
        (DroneShot, Meteor), (DroneShot, Boss), (DroneShot, BossShot), (DroneShot, BossGuard), (DroneShot, Limit),
        (BossShot, Limit),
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
