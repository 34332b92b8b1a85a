/*
 * Makes the templates for the player's side: two kinds of shot, and one ship for each entry of
 * ShipDesigns.All with its hull, shield, drones and Controller. The shots are made first because
 * the ships and drones keep references to them. The order in which a ship's children are added is
 * part of the contract, since other code finds the picture, shield and drones by position.
 * BuildAll gives the finished array to the game manager and takes its first entry as the player's
 * ship.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>
    /// The position in ShipDesigns.All is also the ship's place in the array, the number in its
    /// name and the number of its picture, so reordering the designs moves all three. One pair of
    /// shot templates is shared by every ship; what differs between ships is kept on the
    /// Controller.
    /// </summary>
    private SceneObject[] MakeShips()
    {
        var shot = MakePlayerShot("PlayerShot", ArtPaths.PlayerShot, new Vector2(0.16f, 0.34f), CollisionLayers.ShipShot);
        var droneShot = MakePlayerShot("DroneShot", ArtPaths.DroneShot, new Vector2(0.12f, 0.24f), CollisionLayers.DroneShot);
        var ships = new SceneObject[ShipDesigns.All.Count];
        for (int i = 0; i < ships.Length; i++) ships[i] = MakeShip(i, ShipDesigns.All[i], shot, droneShot);
        return ships;
    }

    /// <summary>
    /// Both kinds carry the same tag, so code that goes by tag treats them alike; only the
    /// collision layer tells ship shots from drone shots.
    /// </summary>
    private SceneObject MakePlayerShot(string name, string picture, Vector2 box, int layer)
    {
        var t = SceneObject.Template(name);
        t.Layer = SortingLayer.Play;
        t.Tag = Tags.Shoot;
        // Shots are fired by the hundred: a spent one is made like new for the next.
        t.RecycleClones = true;
        Picture(t, picture);
        t.AddBox(box).Layer = layer;
        var s = t.Add<ShootScript>();
        SetBreakFrames(s, ArtPaths.ShotBreak);
        return t;
    }

    /// <summary>
    /// The frames are written straight into the script's members through out parameters, so these
    /// have to remain fields: a property cannot be passed that way.
    /// </summary>
    private void SetBreakFrames(ShootScript s, Func<int, string> frame) =>
        BreakFrames(frame, out s.destrution0, out s.destrution1, out s.destrution2, out s.destrution3, out s.destrution4, out s.destrution5, out s.destrution6);

    /// <summary>The seven pictures of a break-up, in order (shots and meteors alike).</summary>
    private void BreakFrames(Func<int, string> frame, out Sprite d0, out Sprite d1, out Sprite d2, out Sprite d3, out Sprite d4, out Sprite d5, out Sprite d6)
    {
        // The frame function is asked for numbers 0 to 6, and each path goes through Assets, so it
        // is recorded as well as loaded.
        d0 = Assets.Sprite(frame(0));
        d1 = Assets.Sprite(frame(1));
        d2 = Assets.Sprite(frame(2));
        d3 = Assets.Sprite(frame(3));
        d4 = Assets.Sprite(frame(4));
        d5 = Assets.Sprite(frame(5));
        d6 = Assets.Sprite(frame(6));
    }

    private SceneObject MakeShip(int index, ShipDesign design, SceneObject shot, SceneObject droneShot)
    {
        var t = SceneObject.Template("Ship" + index);
        t.Layer = SortingLayer.Play;
        t.Tag = Tags.Player;
        // Children are placed in the ship's own units and follow its scale: at 0.5, a drone offset
        // of 0.58 would come out as 0.29.
        t.LocalScale = new Vector3(design.Scale, design.Scale, 1);
        // The hull: nose up, a little narrower than the picture so grazes are forgiven.
        t.AddPolygon(new Vector2(0, 0.36f), new Vector2(0.33f, -0.3f), new Vector2(-0.33f, -0.3f)).Layer = CollisionLayers.Ship;
        var source = t.AddAudioSource();
        source.Clip = Assets.Sound(SoundPaths.Shot);

        // Picture, shield, left drone and right drone must be added in this order to land on child
        // positions 0, 1, 2 and 3. The gun points come after them.
        Picture(Child(t, "Picture", 0, 0), ArtPaths.Ship(index));

        var shield = Child(t, "Shield", 0, 0);
        shield.Tag = Tags.Protection;
        // Faint, so the ship and the dot on its hit point show through the bubble.
        Picture(shield, ArtPaths.Shield, color: new Color(1, 1, 1, 0.55f));
        // The shield has its own circle and layer, apart from the hull, and both are out of play
        // while the child is inactive.
        shield.AddCircle(0.56f).Layer = CollisionLayers.Shield;
        shield.SetActive(false);

        MakeDrone(t, "DroneLeft", -0.58f, droneShot);
        MakeDrone(t, "DroneRight", 0.58f, droneShot);

        var c = t.Add<Controller>();
        c.GunPosition = Child(t, "GunPosition", 0, 0.42f);
        c.GunPosition2 = Child(t, "GunPosition2", -0.22f, 0.3f);
        c.GunPosition3 = Child(t, "GunPosition3", 0.22f, 0.3f);
        c.name = design.Name;
        c.howToUnlock = design.HowToUnlock;
        c.life = design.Life;
        c.velocity = design.Follow;
        c.ShootCadence = design.Cadence;
        c.ShootDistance = design.Range;
        c.ShootDamage = design.Damage;
        c.ShootSize = design.ShotSize;
        c.ShootSpeed = new Vector2(0, design.ShotSpeed);
        c.NumberOfShoots = design.Volley;
        c.multipleShoots = design.Extra;
        c.FollowShoot = design.Homing;
        // A design that names no shot picture leaves this null instead of loading one.
        c.shootImg = design.ShotPicture is { } p ? Assets.Sprite(ArtPaths.RelicShot(p)) : null;
        c.ShootGO = shot;
        // Drones start off; the Pisces relics switch them on.
        c.helper1 = false;
        c.helper2 = false;
        return t;
    }

    /// <summary>
    /// Drone figures are fixed here and not read from the design, so they are equal on every ship.
    /// The centre lies about 0.6 from the ship's, just outside the shield's radius of 0.56, and the
    /// drone's gun ends up 0.04 above the ship's centre.
    /// </summary>
    private void MakeDrone(SceneObject ship, string name, float x, SceneObject droneShot)
    {
        var drone = Child(ship, name, x, -0.16f);
        Picture(drone, ArtPaths.Drone);
        var h = drone.Add<PiscesHelper>();
        h.GunPosition = Child(drone, "DroneGun", 0, 0.2f);
        h.ShootGO = droneShot;
        h.ShootCadence = 0.8f;
        h.ShootDistance = 6f;
        h.ShootDamage = 1;
        h.ShootSize = 0.75f;
        h.ShootSpeed = new Vector2(0, 0.25f);
        drone.SetActive(false);
    }
}
