/*
 * Checks the templates that the game manager and the spawners of the loaded scene hold: ships,
 * bosses, their shots and relics, meteors and boosters. xUnit builds one LoadedScene for the class
 * and hands it to each test, so the tests only read it; a template changed in one would show in
 * the others. They walk from Gm.spaceships, Gm.bosses and Gm.Spawners to children by index and to
 * behaviours by type, so the order of the children and of both arrays is part of what is checked.
 */
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using Starsign.Game.Scene;

namespace Starsign.Tests.Scene;

// Tags spelled out, not taken from the scene contract, so that a renamed constant fails here.
public sealed class TemplateTests(LoadedScene scene) : IClassFixture<LoadedScene>
{
    private World World => scene.World;
    private GameManager Gm => scene.Manager;

    private static readonly string[] BossShotTags = ["ShootDestructible", "ShootIndestructible", "ShootNoAction"];

    /// <summary>
    /// Climbs the parents from o, o itself included, so a root counts as inside itself. A null o
    /// gives false, so an unset gun position fails the assertion instead of throwing.
    /// </summary>
    private static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void Nineteen_ships_built_the_way_the_ship_and_the_hangar_address_them()
    {
        Assert.Equal(19, Gm.spaceships.Length);
        for (int i = 0; i < Gm.spaceships.Length; i++)
        {
            var ship = Gm.spaceships[i];
            Assert.True(ship.IsTemplate);
            Assert.Equal("Player", ship.Tag);
            Assert.IsType<PolygonShape>(ship.Shape);
            Assert.Equal("Shot", ship.Audio?.Clip?.Name);
            Assert.Equal("Ship" + i, ship.GetChild(0).Image?.Sprite?.Name);

            // Child 1 is the shield and children 2 and 3 are the drones. All three must start
            // switched off, yet already carry what they need once switched on.
            var shield = ship.GetChild(1);
            Assert.Equal("Protection", shield.Tag);
            Assert.False(shield.ActiveSelf);
            Assert.NotNull(shield.Shape);
            Assert.NotNull(shield.Image?.Sprite);

            var c = ship.Require<Controller>();
            foreach (var drone in new[] { ship.GetChild(2), ship.GetChild(3) })
            {
                Assert.False(drone.ActiveSelf);
                var h = drone.Require<PiscesHelper>();
                Assert.True(IsInside(h.GunPosition, drone));
                Assert.Equal("Shoot", h.ShootGO.Tag);
                Assert.NotNull(h.ShootGO.Get<ShootScript>());
            }
            Assert.False(c.helper1 || c.helper2);
            foreach (var gun in new[] { c.GunPosition, c.GunPosition2, c.GunPosition3 }) Assert.True(IsInside(gun, ship));
            Assert.Equal("Shoot", c.ShootGO.Tag);
            Assert.NotNull(c.ShootGO.Get<ShootScript>());
            Assert.NotNull(c.ShootGO.Image?.Sprite);
            Assert.NotNull(c.ShootGO.Shape);
        }
    }

    [Fact]
    public void Ships_differ_within_the_ranges_a_player_can_handle()
    {
        var ships = Gm.spaceships.Select(s => s.Require<Controller>()).ToList();
        Assert.Equal(ships.Count, ships.Select(c => c.name).Distinct().Count());
        Assert.All(ships, c => Assert.False(string.IsNullOrWhiteSpace(c.howToUnlock)));
        Assert.All(ships, c =>
        {
            // Up to 11 since the fights fill the screen (Aegis carries 11); below 12, so no ship starts
            // with the Dozen feat (exactly 12 lives) done.
            Assert.InRange(c.life, 3, 11);
            Assert.InRange(c.velocity, 0.15f, 0.45f);
            Assert.InRange(c.ShootCadence, 0.2f, 0.6f);
            Assert.InRange(c.ShootDistance, 6f, 12f);
            // Below 0.4, the speed a relic must see to unlock a ship.
            Assert.InRange(c.ShootSpeed.Y, 0.12f, 0.39f);
            // The two values here and the three of multipleShoots on the next line make 2 x 3 = 6
            // pairs, the number the last assertion counts, so each pair must be flown by at least
            // one ship.
            Assert.Contains(c.NumberOfShoots, new[] { 1, 2 });
            Assert.Contains(c.multipleShoots, new[] { 0, 1, 8 });
            Assert.True(c.shootImg is null || c.shootImg.Name != "LeoShoot", "a ship that starts with shots meteors ignore");
        });
        // Every volley kind is flown by some ship.
        Assert.Equal(6, ships.Select(c => (c.NumberOfShoots, c.multipleShoots)).Distinct().Count());
    }

    [Theory]
    [InlineData(1, "Defeat Aries three times")]
    [InlineData(2, "Find both Taurus relics")]
    [InlineData(7, "Defeat Libra without picking up any relic")]
    [InlineData(13, "Clear a lap")]
    [InlineData(18, "Watch more than 30 adverts")]
    public void Locked_ships_tell_their_unlock_in_plain_words(int ship, string hint)
    {
        Assert.Equal(hint, Gm.spaceships[ship].Require<Controller>().howToUnlock);
    }

    [Fact]
    public void Fourteen_bosses_in_cycle_order_with_the_compared_names()
    {
        // Other tests here pick bosses by index, such as 4 for Cancer and 8 for Scorpio, and take
        // 2 with 3 and 12 with 13 as pairs, so a moved entry would break them as well.
        Assert.Equal(
            ["Aries", "Taurus", "GeminiA", "GeminiB", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "PiscesA", "PiscesB"],
            Gm.bosses.Select(b => b.Name));
        foreach (var boss in Gm.bosses)
        {
            Assert.True(boss.IsTemplate);
            Assert.Equal("Boss", boss.Tag);
            Assert.NotNull(boss.Shape);
            var b = boss.Require<BossScript>();
            Assert.NotNull(boss.Get<FollowThePath>());
            Assert.Same(b.img1, boss.GetChild(0).Image!.Sprite);
            Assert.Equal(["Idle", "Blink", "Attack", "Shot"], new[] { b.img1, b.img2, b.imgShootig, b.imgShoot }.Select(s => s.Name));
            foreach (var gun in new[] { b.GunPosition, b.GunPosition2, b.GunPosition3 }) Assert.Same(boss, gun.Parent);
            Assert.Contains(b.ShootGO.Tag, BossShotTags);
            Assert.NotNull(b.ShootGO.Get<ShootScript>());
            Assert.NotNull(b.ShootGO.Image?.Sprite);
            Assert.NotNull(b.ShootGO.Shape);
            // Y grows upwards, so a shot needs a negative speed to fall towards the ship.
            Assert.True(b.ShootSpeed.Y < 0, $"{boss.Name} fires upwards");
            Assert.InRange(boss.Require<FollowThePath>().moveSpeed, 1f, 2f);
            Assert.False(boss.Require<FollowThePath>().randomPath);
        }
    }

    [Fact]
    public void Bosses_use_every_volley_and_every_shot_tag_and_grow_tougher()
    {
        var scripts = Gm.bosses.Select(b => b.Require<BossScript>()).ToList();
        // Comparing the sorted distinct values catches a missing volley as well as an unknown one;
        // repeats among the bosses don't matter.
        Assert.Equal([1, 2, 8], scripts.Select(b => b.NumberOfShoots).Distinct().Order());
        Assert.Equal(BossShotTags.Order(), scripts.Select(b => b.ShootGO.Tag).Distinct().Order());

        // One fight per single boss, one per pair: up to Capricorn each fight has at least the life of
        // the one before; Aquarius's and the fishes' patterns take longer to beat, so they carry less.
        var fights = new List<float>();
        for (int i = 0; i < scripts.Count; i++)
        {
            // Index 2 is GeminiA and 12 is PiscesA: each adds the life of the next script, and the
            // extra i++ steps over that partner. The 14 scripts thus give 14 - 2 = 12 fights.
            if (i is 2 or 12) { fights.Add(scripts[i].life + scripts[i + 1].life); i++; }
            else fights.Add(scripts[i].life);
        }
        Assert.Equal(12, fights.Count);
        // The Gemini pair folds into fight 2, so later indices shift down by one: Capricorn, boss
        // 10, is fight 9, the last one that must not fall below its predecessor. Equal life
        // passes.
        for (int i = 1; i <= 9; i++) Assert.True(fights[i] >= fights[i - 1], $"fight {i} is easier than fight {i - 1}");
        // Skipping ten leaves fight 10, Aquarius, and fight 11, the Pisces pair, which must lie
        // between the life of Aries and that of Capricorn.
        Assert.All(fights.Skip(10), f => Assert.InRange(f, fights[0], fights[9]));
    }

    [Fact]
    public void Cancer_hides_behind_its_shell_and_Scorpio_behind_guards()
    {
        var cancer = Gm.bosses[4];
        var shell = cancer.GetChild(SampleScene.CancerDefenceChild);
        var claws = cancer.GetChild(SampleScene.CancerAttackChild);
        Assert.True(shell.ActiveSelf);
        Assert.Equal("EnemyProtections", shell.Tag);
        Assert.NotNull(shell.Shape);
        Assert.Equal("Shell", shell.Image!.Sprite!.Name);
        Assert.False(claws.ActiveSelf);
        Assert.Equal("Claws", claws.Image!.Sprite!.Name);
        Assert.NotEqual("Boss", claws.Tag);

        var guards = Gm.bosses[8].Children.Where(c => c.CompareTag("EnemyProtections")).ToList();
        // Assert.All passes on an empty list, so without this line a Scorpio with no guards would
        // pass.
        Assert.NotEmpty(guards);
        Assert.All(guards, g => Assert.NotNull(g.Shape));
        Assert.All(guards, g => Assert.Equal("Guard", g.Image!.Sprite!.Name));
    }

    [Fact]
    public void Every_boss_path_enters_wholly_in_view_and_has_attack_points()
    {
        var names = new HashSet<string>();
        foreach (var boss in Gm.bosses)
        {
            var follow = boss.Require<FollowThePath>();
            Assert.True(names.Add(follow.PathName), "two bosses share a path");
            var path = World.Find(follow.PathName);
            Assert.NotNull(path);
            Assert.True(path!.ChildCount >= 4, $"{follow.PathName} gives a wandering boss no choice");
            float radius = Assert.IsType<CircleShape>(boss.Shape).Radius * boss.LocalScale.Y;
            // Born in view: a boss coming in from above could be beaten before it showed.
            float half = boss.GetChild(0).Image!.BaseSize.Y / 2 * boss.LocalScale.Y;
            // Child 0 is where a boss comes in, and its position is taken as the centre of the
            // picture, so half the picture's scaled height is added to reach the top edge.
            Assert.True(path.GetChild(0).Position.Y + half <= SampleScene.HalfHeight, $"{boss.Name} enters partly out of sight");
            Assert.Contains(path.Children, p => p.CompareTag("ShootPoint"));
            foreach (var point in path.Children)
            {
                Assert.InRange(point.Position.X, -SampleScene.HalfWidth + radius, SampleScene.HalfWidth - radius);
                // Charges reach down to the ship's row; nothing leaves the view.
                Assert.InRange(point.Position.Y, SampleScene.ShipStart.Y, SampleScene.HalfHeight - half);
            }
        }
    }

    /// <summary>
    /// Signs are spelled as the relic names spell them, so Sagitarius and Aquario differ from the
    /// boss names above. Both bosses of a pair share one sign: 2 and 3 are Gemini, 12 and 13
    /// Pisces.
    /// </summary>
    public static TheoryData<int, string> BossSigns => new()
    {
        { 0, "Aries" }, { 1, "Taurus" }, { 2, "Gemini" }, { 3, "Gemini" }, { 4, "Cancer" }, { 5, "Leo" }, { 6, "Virgo" },
        { 7, "Libra" }, { 8, "Scorpio" }, { 9, "Sagitarius" }, { 10, "Capricorn" }, { 11, "Aquario" }, { 12, "Pisces" }, { 13, "Pisces" },
    };

    [Theory]
    [MemberData(nameof(BossSigns))]
    public void Each_boss_drops_only_the_relics_of_its_sign(int index, string sign)
    {
        var b = Gm.bosses[index].Require<BossScript>();
        var relics = new[] { b.obj1, b.obj2 }.Concat(b.objs).ToList();
        // Checked apart from the joined list, where obj1 and obj2 would hide an empty objs.
        Assert.NotEmpty(b.objs);
        // Distinct and Order reduce the list to its names: for index 2 they must be exactly
        // GeminiObj1 and GeminiObj2, however often each is repeated.
        Assert.Equal(new[] { sign + "Obj1", sign + "Obj2" }, relics.Select(r => r.Require<ObjScript>().name).Distinct().Order());
        foreach (var relic in relics)
        {
            Assert.True(relic.IsTemplate);
            var o = relic.Require<ObjScript>();
            Assert.Equal(o.name, relic.GetChild(0).Image!.Sprite!.Name);
            Assert.NotNull(relic.Shape);
            Assert.Same(World.Find("South"), o.South);
            var caption = o.Textgo;
            Assert.NotNull(caption.Get<TextScript>());
            Assert.Equal(13f, caption.Require<TextScript>().moveSpeed);
            Assert.NotNull(caption.GetChild(0).Text);
            Assert.NotNull(caption.GetChild(1).Text);
        }
    }

    [Fact]
    public void Meteor_and_booster_templates_are_what_the_spawners_clone()
    {
        foreach (var spawner in Gm.Spawners.Children)
        {
            var s = spawner.Require<Starsign.Game.Meteors.spawneScript>();
            Assert.Equal("Enemy", s.Enemy.Tag);
            Assert.IsType<CircleShape>(s.Enemy.Shape);
            Assert.NotNull(s.Enemy.Get<Starsign.Game.Meteors.EnemyScript>());
            Assert.NotNull(s.Enemy.GetChild(0).Image);
            Assert.NotNull(s.Booster.Get<Starsign.Game.Boosters.BoosterScript>());
            Assert.NotNull(s.Booster.Shape);
            Assert.NotNull(s.Booster.GetChild(0).Image);

            // A meteor falls 0.1 plus the spawner's speed a frame: three to a little over six seconds across the view
            // (slow enough that two or three are in view at once early in a run).
            float slowest = 0.1f + s.variationVelocityY * (1 - s.RandomVariationVelocityY) + s.RandomVariationVelocityY;
            // Both ends lie equally far from 0.1 + variationVelocityY, on opposite sides. Which
            // one is larger depends on whether variationVelocityY is under or over 1, so the lines
            // below sort them with Min and Max instead of going by the names.
            float fastest = 0.1f + s.variationVelocityY * (1 + s.RandomVariationVelocityY) - s.RandomVariationVelocityY;
            // The view is taken as 10 units high at 60 frames a second, so 3 seconds means about
            // 0.056 units a frame and 6.2 seconds about 0.027. A meteor at 0.04 takes 10 / 2.4,
            // about 4.2 seconds.
            Assert.InRange(10f / (60 * Math.Min(slowest, fastest)), 3f, 6.2f);
            Assert.InRange(10f / (60 * Math.Max(slowest, fastest)), 3f, 6.2f);
            // Two or three hits of a first ship.
            Assert.InRange((s.variationLife + 2) / Gm.spaceships[0].Require<Controller>().ShootDamage, 2, 3);
        }
        Assert.Equal(ArtPaths.Meteor, "Sprites/" + Gm.Spawners.GetChild(0).Require<Starsign.Game.Meteors.spawneScript>().Enemy.GetChild(0).Image!.Sprite!.Name);
    }
}
