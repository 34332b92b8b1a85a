/*
 * Maps each resource path to a delegate that paints it, and turns the painted canvas into a sprite
 * when that path is requested. BuildPainters fills the table once, at type initialisation; all
 * instances share it and only read it afterwards. Building the table paints nothing, and
 * LoadSprite keeps no result, so each successful call paints afresh.
 */
using Starsign.Engine.Resources;
namespace Starsign.Game.Art;

/// <summary>
/// Serves every picture of the game, drawn in code on request. The same path always gives
/// the same pixels; sounds come from elsewhere.
/// </summary>
public sealed class GeneratedArt : IResourceProvider
{
    private static readonly Dictionary<string, Func<PixelCanvas>> Painters = BuildPainters();

    public Sprite? LoadSprite(string path)
    {
        // The null test comes first because TryGetValue throws on a null key; an unknown path also
        // gives null.
        if (path is null || !Painters.TryGetValue(path, out var paint)) return null;
        return paint().ToSprite(ArtPaths.NameOf(path));
    }

    public SoundClip? LoadSound(string path) => null;

    private static Dictionary<string, Func<PixelCanvas>> BuildPainters()
    {
        // Lookups are case-sensitive, and a later entry silently replaces an earlier one with the
        // same path.
        var p = new Dictionary<string, Func<PixelCanvas>>(StringComparer.Ordinal);
        for (int i = 0; i < ArtPaths.ShipCount; i++)
        {
            // A for loop shares one variable among its lambdas, which run after it ends; without
            // this copy each would see i equal to ShipCount.
            int n = i;
            p[ArtPaths.Ship(n)] = () => ShipArt.Ship(n);
        }
        p[ArtPaths.Shield] = ShipArt.Shield;
        p[ArtPaths.Drone] = ShipArt.Drone;
        p[ArtPaths.PlayerShot] = ShotArt.PlayerShot;
        p[ArtPaths.DroneShot] = ShotArt.DroneShot;
        for (int i = 0; i < ArtPaths.BreakFrames; i++)
        {
            int f = i;
            p[ArtPaths.ShotBreak(f)] = () => ShotArt.Break(f);
            p[ArtPaths.MeteorBreak(f)] = () => MeteorArt.Break(f);
        }
        p[ArtPaths.BlockedShot] = ShotArt.Blocked;
        p[ArtPaths.Meteor] = MeteorArt.Meteor;
        for (int t = 1; t <= ArtPaths.Planets.Count; t++)
        {
            // Meteor paths count from 1, the list from 0: BoosterMeteor(1) paints Planets[0].
            string planet = ArtPaths.Planets[t - 1];
            p[ArtPaths.BoosterMeteor(t)] = () => MeteorArt.PlanetRock(planet);
            p[ArtPaths.PlanetBooster(planet)] = () => PlanetArt.Planet(planet);
        }
        foreach (var gem in ArtPaths.ColourBoosters)
            p[ArtPaths.Booster(gem)] = () => PlanetArt.Gem(gem);
        foreach (var sign in ArtPaths.BossSigns)
        {
            // A sign BossArt does not know passes here and throws only when its sprite is loaded.
            p[ArtPaths.Boss(sign, "Idle")] = () => BossArt.Boss(sign, BossPose.Idle);
            p[ArtPaths.Boss(sign, "Blink")] = () => BossArt.Boss(sign, BossPose.Blink);
            p[ArtPaths.Boss(sign, "Attack")] = () => BossArt.Boss(sign, BossPose.Attack);
            p[ArtPaths.Boss(sign, "Shot")] = () => BossArt.Shot(sign);
        }
        p[ArtPaths.CancerShell] = BossArt.CancerShell;
        p[ArtPaths.CancerClaws] = BossArt.CancerClaws;
        p[ArtPaths.BossGuard] = BossArt.Guard;
        p[ArtPaths.BossWard] = BossArt.Ward;
        foreach (var shot in ArtPaths.RelicShots)
            p[ArtPaths.RelicShot(shot)] = () => ShotArt.RelicShot(shot);
        foreach (var relic in ArtPaths.Relics)
            p[ArtPaths.Relic(relic)] = () => RelicArt.Relic(relic);
        foreach (var ui in ArtPaths.UiNames)
            p[ArtPaths.Ui(ui)] = () => UiArt.Draw(ui);
        foreach (var bg in ArtPaths.BackgroundNames)
            p[ArtPaths.Background(bg)] = () => BackgroundArt.Draw(bg);
        return p;
    }
}
