/*
 * Checks the sprites that GeneratedArt serves for the paths in ArtPaths: that they load, show
 * something, keep their sizes and outlines, and repeat where a backdrop has to. The tests read a
 * sprite's byte array directly, row after row, four bytes to a pixel with alpha last. Load turns a
 * missing sprite into a failure, and Matching gathers a family of sprites by the start of their
 * paths. Outlines are compared through Mask, which looks at alpha alone, so a change of colour
 * never counts as a change of shape.
 */
using Starsign.Engine.Resources;
using Starsign.Game.Art;

namespace Starsign.Tests.Art;

public class GeneratedArtTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case; being static, this one object
    /// serves them all.
    /// </summary>
    private static readonly GeneratedArt Art = new();

    /// <summary>
    /// LoadSprite answers null for a path it doesn't know. Here that becomes a failure naming the
    /// path, so the callers can use the sprite without a null check.
    /// </summary>
    private static Sprite Load(string path) => Art.LoadSprite(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    /// <summary>
    /// Pixel (1, 2) of a sprite 22 wide is number 2 * 22 + 1 = 45, so its alpha is byte 45 * 4 + 3
    /// = 183.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void Every_path_loads_named_after_its_last_segment_with_something_visible()
    {
        // An empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(ArtPaths.All);
        foreach (var path in ArtPaths.All)
        {
            var s = Load(path);
            // For "Sprites/Bosses/Leo/Attack" the name must be "Attack". A path without a slash
            // would have to match whole, as LastIndexOf gives -1 and the slice then starts at 0.
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..], s.Name);
            bool visible = false;
            // Starting at byte 3 and stepping by 4 visits the alpha bytes alone, and the loop
            // stops at the first one above zero.
            for (int i = 3; i < s.Pixels.Length && !visible; i += 4) visible = s.Pixels[i] > 0;
            Assert.True(visible, $"{path} is fully transparent");
        }
    }

    [Fact]
    public void Every_path_is_listed_once()
    {
        // A path listed twice would make Distinct shorter than the list.
        Assert.Equal(ArtPaths.All.Count, ArtPaths.All.Distinct().Count());
    }

    [Fact]
    public void Two_loads_give_the_same_pixels_in_separate_sprites()
    {
        foreach (var path in ArtPaths.All)
        {
            var a = Load(path);
            var b = Load(path);
            // Separate arrays mean that a caller who writes into one sprite's pixels can't change
            // what another caller loaded.
            Assert.NotSame(a.Pixels, b.Pixels);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{path} differs between loads");
        }
    }

    [Theory]
    [InlineData("Sprites/Ships/Ship19")]
    [InlineData("Sprites/Ships/Ship-1")]
    [InlineData("sprites/meteoro")]
    [InlineData("Sprites/meteoro.png")]
    [InlineData("Sprites/Bosses/Leo/Walk")]
    [InlineData("Sprites/Bosses/Gemini/Idle")]
    [InlineData("Sprites/Relics/LeoObj3")]
    [InlineData("")]
    public void Unknown_paths_give_nothing(string path)
    {
        Assert.Null(Art.LoadSprite(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_either_order_the_chain_gives_pictures_from_the_art_and_sounds_from_the_sound_maker(bool artFirst)
    {
        var sound = new Starsign.Game.Art.Sound.GeneratedSound();
        // The library is built both ways round because each source has to pass over what belongs
        // to the other; a source that answered for a foreign path would show up in one of the two
        // orders.
        var chain = artFirst ? new ResourceLibrary(Art, sound) : new ResourceLibrary(sound, Art);
        var shot = Starsign.Game.Art.Sound.SoundPaths.Shot;
        // The arrays are compared by content, so it doesn't matter that the two loads may give
        // separate ones.
        Assert.Equal(sound.LoadSound(shot)!.Samples, chain.LoadSound(shot).Samples);
        Assert.Equal(Load("Sprites/meteoro").Pixels, chain.LoadSprite("Sprites/meteoro").Pixels);
        // Asking for the wrong kind of resource must give null through the Try methods: a
        // picture's path is no sound, and a sound's path is no picture.
        Assert.Null(chain.TryLoadSound("Sprites/meteoro"));
        Assert.Null(chain.TryLoadSprite(shot));
    }

    // The literal paths the behaviours load at run time must all be served.
    [Theory]
    [InlineData("Sprites/meteoro")]
    [InlineData("Sprites/BloquedShoot")]
    [InlineData("Sprites/Boosters/MeteorMercurio")]
    [InlineData("Sprites/Boosters/MeteorTierra")]
    [InlineData("Sprites/Boosters/ROJO")]
    [InlineData("Sprites/Boosters/AMARILLO")]
    [InlineData("Sprites/Boosters/MORADO")]
    [InlineData("Sprites/Boosters/ROSA")]
    [InlineData("Sprites/Boosters/BoosterMercurio")]
    [InlineData("Sprites/Boosters/BoosterJupiter")]
    [InlineData("Sprites/Boosters/BoosterUrano")]
    [InlineData("Sprites/Boosters/BoosterNeptuno")]
    [InlineData("Sprites/Boosters/BoosterVenus")]
    [InlineData("Sprites/Boosters/BoosterSaturno")]
    [InlineData("Sprites/Boosters/BoosterMarte")]
    [InlineData("Sprites/Boosters/BoosterTierra")]
    [InlineData("Sprites/Enemies/AriesObj2")]
    [InlineData("Sprites/Enemies/TaurusShoot1")]
    [InlineData("Sprites/Enemies/LeoShoot")]
    [InlineData("Sprites/Enemies/VirgoShoot")]
    [InlineData("Sprites/Enemies/LibraShoot")]
    [InlineData("Sprites/Enemies/ScorpioShoot")]
    [InlineData("Sprites/Enemies/SagitariusShoot")]
    [InlineData("Sprites/Enemies/CapricornShoot")]
    [InlineData("Sprites/Enemies/AquarioShoot")]
    public void The_paths_the_game_loads_by_name_are_served(string path)
    {
        // Being served isn't enough: a path missing from the list would escape the tests here that
        // walk ArtPaths.All.
        Assert.Contains(path, ArtPaths.All);
        Assert.NotNull(Art.LoadSprite(path));
    }

    [Fact]
    public void The_helpers_build_served_paths()
    {
        // Collects what the helpers build over their whole ranges. Ships and break frames count
        // from 0, the booster meteors from 1 to 8.
        var expected = new List<string>();
        for (int i = 0; i < ArtPaths.ShipCount; i++) expected.Add(ArtPaths.Ship(i));
        for (int t = 1; t <= 8; t++) expected.Add(ArtPaths.BoosterMeteor(t));
        for (int f = 0; f < ArtPaths.BreakFrames; f++) { expected.Add(ArtPaths.ShotBreak(f)); expected.Add(ArtPaths.MeteorBreak(f)); }
        foreach (var sign in ArtPaths.BossSigns)
            foreach (var look in ArtPaths.BossLooks) expected.Add(ArtPaths.Boss(sign, look));
        foreach (var r in ArtPaths.Relics) expected.Add(ArtPaths.Relic(r));
        foreach (var u in ArtPaths.UiNames) expected.Add(ArtPaths.Ui(u));
        foreach (var b in ArtPaths.BackgroundNames) expected.Add(ArtPaths.Background(b));
        // The check goes one way: whatever a helper builds must be listed, but a listed path needs
        // no helper.
        Assert.Empty(expected.Except(ArtPaths.All));
        // The check above would still pass if helpers and list changed their spelling together, so
        // three paths are pinned as literals.
        Assert.Equal(("Sprites/Ships/Ship7", "Sprites/Bosses/Leo/Attack", "Sprites/Relics/PiscesObj2"),
            (ArtPaths.Ship(7), ArtPaths.Boss("Leo", "Attack"), ArtPaths.Relic("PiscesObj2")));
    }

    // Objects float over the backdrop: nothing of theirs may reach the corners.
    [Theory]
    [InlineData("Sprites/Ships/")]
    [InlineData("Sprites/Shots/")]
    [InlineData("Sprites/BloquedShoot")]
    [InlineData("Sprites/Bosses/")]
    [InlineData("Sprites/Relics/")]
    [InlineData("Sprites/Boosters/")]
    [InlineData("Sprites/Meteor")]
    [InlineData("Sprites/meteoro")]
    [InlineData("Sprites/Enemies/")]
    public void Object_sprites_have_clear_corners(string prefix)
    {
        // Alpha must be exactly 0 in the four corners; even the faintest halo there fails.
        foreach (var (path, s) in Matching(prefix))
            Assert.True(Alpha(s, 0, 0) == 0 && Alpha(s, s.Width - 1, 0) == 0 && Alpha(s, 0, s.Height - 1) == 0 && Alpha(s, s.Width - 1, s.Height - 1) == 0,
                $"{path} has a corner drawn");
    }

    // A body cut off by the edge of its picture shows as a hard line in the game: only the dark
    // outline or a faint halo may touch the border.
    [Theory]
    [InlineData("Sprites/Ships/Ship")]
    [InlineData("Sprites/Bosses/")]
    [InlineData("Sprites/Relics/")]
    [InlineData("Sprites/Boosters/")]
    [InlineData("Sprites/Meteor")]
    [InlineData("Sprites/meteoro")]
    public void Object_sprites_are_not_cut_off_at_the_border(string prefix)
    {
        // Sprites named "Shot" are exempt from the border rule. A sprite's name is the last
        // segment of its path, so the folder plays no part in this.
        foreach (var (path, s) in Matching(prefix).Where(m => m.Sprite.Name != "Shot"))
        {
            for (int y = 0; y < s.Height; y++)
                for (int x = 0; x < s.Width; x++)
                {
                    // Skips the inside of the picture, leaving the first and last row and column.
                    if (x != 0 && y != 0 && x != s.Width - 1 && y != s.Height - 1) continue;
                    int k = (y * s.Width + x) * 4;
                    // Dark means that red, green and blue add up to less than 60 of a possible
                    // 765: (20, 20, 19) passes as outline, (20, 20, 20) does not. A border pixel
                    // fails when it is both at least half opaque and not dark.
                    bool dark = s.Pixels[k] + s.Pixels[k + 1] + s.Pixels[k + 2] < 60;
                    Assert.True(s.Pixels[k + 3] < 128 || dark, $"{path}: bright pixel on the border at ({x}, {y})");
                }
        }
    }

    /// <summary>
    /// Loads the sprites whose path starts with the prefix, compared byte for byte, so
    /// "Sprites/Meteor" doesn't take in "Sprites/meteoro"; the theories above list the two
    /// separately.
    /// </summary>
    private static List<(string Path, Sprite Sprite)> Matching(string prefix)
    {
        var list = ArtPaths.All.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Select(p => (p, Load(p))).ToList();
        // A mistyped or outdated prefix fails here instead of letting its test pass over an empty
        // list.
        Assert.NotEmpty(list);
        return list;
    }

    /// <summary>
    /// Exact sizes, in pixels. The 540 rows of the backdrop layers are two of the 270-row periods
    /// that Background_layers_repeat_every_270_rows checks.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Ships/Ship0", 22, 22)]
    [InlineData("Sprites/Bosses/Aries/Idle", 54, 54)]
    [InlineData("Sprites/Background/Stars0", 152, 540)]
    [InlineData("Sprites/Background/Nebula", 152, 540)]
    [InlineData("Sprites/UI/Icon", 32, 32)]
    [InlineData("Sprites/UI/Glow", 16, 16)]
    [InlineData("Sprites/UI/Pixel", 1, 1)]
    public void Sizes_the_scene_is_laid_out_for(string path, int width, int height)
    {
        var s = Load(path);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Theory]
    [InlineData("Sprites/UI/Curtain")]
    [InlineData("Sprites/Background/Space")]
    [InlineData("Sprites/UI/Pixel")]
    public void Fills_for_scaling_up_are_opaque(string path)
    {
        // Each alpha byte must be 255, so that nothing behind the fill shows through wherever it
        // is stretched.
        var s = Load(path);
        for (int i = 3; i < s.Pixels.Length; i += 4) Assert.Equal(255, s.Pixels[i]);
    }

    [Fact]
    public void The_nineteen_ships_all_have_their_own_silhouette()
    {
        // Each pair of ships is compared once, as j starts at i + 1, and no ship is compared with
        // itself. Two ships that differ only in colour have equal masks and fail.
        var masks = Enumerable.Range(0, ArtPaths.ShipCount).Select(i => Mask(Load(ArtPaths.Ship(i)))).ToList();
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
                Assert.False(masks[i].SequenceEqual(masks[j]), $"ships {i} and {j} have the same outline");
    }

    [Theory]
    [InlineData("Aries")]
    [InlineData("Taurus")]
    [InlineData("GeminiA")]
    [InlineData("GeminiB")]
    [InlineData("Cancer")]
    [InlineData("Leo")]
    [InlineData("Virgo")]
    [InlineData("Libra")]
    [InlineData("Scorpio")]
    [InlineData("Sagittarius")]
    [InlineData("Capricorn")]
    [InlineData("Aquarius")]
    [InlineData("PiscesA")]
    public void A_boss_blinks_and_attacks_with_pictures_of_its_own(string sign)
    {
        // The whole pixel arrays are compared here, not the masks, so a change of colour is enough
        // to tell two looks apart. The three checks cover each pair of the three pictures.
        var idle = Load(ArtPaths.Boss(sign, "Idle")).Pixels;
        var blink = Load(ArtPaths.Boss(sign, "Blink")).Pixels;
        var attack = Load(ArtPaths.Boss(sign, "Attack")).Pixels;
        Assert.False(idle.AsSpan().SequenceEqual(blink), "blink looks like idle");
        Assert.False(idle.AsSpan().SequenceEqual(attack), "attack looks like idle");
        Assert.False(blink.AsSpan().SequenceEqual(attack), "attack looks like blink");
    }

    // Not just a different pixel here and there: at least a fifth of what either covers is the other's background.
    [Fact]
    public void Each_sign_has_its_own_silhouette()
    {
        // PiscesB is left out; its outline is tied to that of PiscesA by
        // Pairs_are_mirror_images_in_another_tint.
        var signs = ArtPaths.BossSigns.Where(s => s != "PiscesB").ToList();
        var masks = signs.Select(s => Mask(Load(ArtPaths.Boss(s, "Idle")))).ToList();
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                // "either" counts the pixels that at least one of the two signs covers, "one"
                // those that exactly one covers. The index k serves both masks, so the idle
                // pictures need the same size for it to mean the same place.
                int either = 0, one = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    if (masks[i][k] || masks[j][k]) either++;
                    if (masks[i][k] != masks[j][k]) one++;
                }
                // The division drops the remainder: with 1004 pixels covered, 200 apart are
                // enough.
                Assert.True(one >= either / 5, $"{signs[i]} and {signs[j]} share most of an outline ({one} of {either} pixels apart)");
            }
    }

    // The second fish is the first mirrored left to right, in other colours.
    [Theory]
    [InlineData("PiscesA", "PiscesB", "Idle")]
    [InlineData("PiscesA", "PiscesB", "Attack")]
    public void Pairs_are_mirror_images_in_another_tint(string first, string second, string look)
    {
        var a = Load(ArtPaths.Boss(first, look));
        var b = Load(ArtPaths.Boss(second, look));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        bool tintDiffers = false;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                // The same row read from the other end: in a picture 54 wide, x = 0 is paired with
                // 53 and x = 1 with 52.
                int ka = (y * a.Width + x) * 4, kb = (y * b.Width + (b.Width - 1 - x)) * 4;
                // The alpha must match exactly at each pixel, halo included, while the colours are
                // free to differ.
                Assert.Equal(a.Pixels[ka + 3], b.Pixels[kb + 3]);
                // Colours count only where the pixel can be seen, and one visible difference is
                // enough to settle it.
                tintDiffers |= a.Pixels[ka + 3] > 0 && (a.Pixels[ka] != b.Pixels[kb] || a.Pixels[ka + 1] != b.Pixels[kb + 1] || a.Pixels[ka + 2] != b.Pixels[kb + 2]);
            }
        Assert.True(tintDiffers, $"{second} is {first} mirrored in the very same colours");
    }

    // The twins share a face but not a figure: neither outline is the other's, nor the other's mirror.
    [Theory]
    [InlineData("Idle")]
    [InlineData("Blink")]
    [InlineData("Attack")]
    public void The_twins_each_have_a_silhouette_of_their_own(string look)
    {
        var a = Load(ArtPaths.Boss("GeminiA", look));
        var b = Load(ArtPaths.Boss("GeminiB", look));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        bool[] ma = Mask(a), mb = Mask(b);
        int apart = 0, mirrored = 0, drawn = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                // i is the pixel itself and m its mirror in the same row. One pass can so compare
                // the second twin both with the first and with the first turned round.
                int i = y * a.Width + x, m = y * a.Width + (a.Width - 1 - x);
                // Pixels that both twins leave empty are in none of the tallies; they would
                // otherwise water down the shares checked below.
                if (!ma[i] && !mb[i]) continue;
                drawn++;
                if (ma[i] != mb[i]) apart++;
                if (ma[m] != mb[i]) mirrored++;
            }
        // More than an eighth of the drawn pixels must differ: of 800, at least 101. The
        // comparison is strict, so two blank pictures fail as well, 0 not being above 0.
        Assert.True(apart > drawn / 8, $"only {apart} of {drawn} pixels tell the twins apart");
        Assert.True(mirrored > drawn / 8, $"the second twin is nearly the first mirrored ({mirrored} of {drawn} pixels differ)");
    }

    [Theory]
    [InlineData("Stars0")]
    [InlineData("Stars1")]
    [InlineData("Stars2")]
    [InlineData("Nebula")]
    public void Background_layers_repeat_every_270_rows(string layer)
    {
        var s = Load(ArtPaths.Background(layer));
        int row = s.Width * 4, period = ArtPaths.BackgroundPeriod;
        // The period is pinned as a number too, since the loop below would follow the constant
        // wherever it went.
        Assert.Equal(270, period);
        // In a picture of 540 rows, y runs from 0 to 269 and each row is compared with the one 270
        // further down. Scrolling by a whole period then shows the same picture, without a jump.
        for (int y = 0; y + period < s.Height; y++)
            Assert.True(s.Pixels.AsSpan(y * row, row).SequenceEqual(s.Pixels.AsSpan((y + period) * row, row)), $"{layer}: row {y} and row {y + period} differ");
    }

    [Fact]
    public void Star_layers_thin_out_from_far_to_near()
    {
        // Relies on BackgroundNames starting with the three star layers, from far to near. A new
        // name put before them, or another order, breaks this test.
        var lit = ArtPaths.BackgroundNames.Take(3).Select(n => Count(Load(ArtPaths.Background(n)), a => a > 0)).ToList();
        Assert.True(lit[0] > lit[1] && lit[1] > lit[2], $"lit pixels per layer: {string.Join(", ", lit)}");
        // Indexes with remainder 3 are the alpha bytes, so this is the strongest alpha in each
        // layer. Only the far and near layers are compared; the middle one may have any value.
        var brightest = ArtPaths.BackgroundNames.Take(3).Select(n => Load(ArtPaths.Background(n)).Pixels.Where((_, i) => i % 4 == 3).Max()).ToList();
        Assert.True(brightest[0] < brightest[2], "the far layer should be dimmer than the near one");
    }

    /// <summary>
    /// True where a pixel is at least half opaque (128 or more), so a faint halo is no part of the
    /// outline. The result has one entry per pixel, row after row.
    /// </summary>
    private static bool[] Mask(Sprite s)
    {
        var m = new bool[s.Width * s.Height];
        for (int i = 0; i < m.Length; i++) m[i] = s.Pixels[i * 4 + 3] >= 128;
        return m;
    }

    /// <summary>
    /// Counts the pixels whose alpha satisfies the condition; colour isn't looked at.
    /// </summary>
    private static int Count(Sprite s, Func<byte, bool> alpha)
    {
        int n = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4) if (alpha(s.Pixels[i])) n++;
        return n;
    }
}
