/*
 * Checks that the two effect switches and the settings store agree in both directions. A frame is
 * stepped after each load and each queued click before a caption is read, and the same
 * MemorySettings is then handed to a second world to show that the choice outlives the first. The
 * second test asks EffectSettings directly, without a scene.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Feedback;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Feedback;

/// <summary>The "Screen shake" and "Flashes" switches of the options panel, and what they store.</summary>
public class EffectSwitchTests
{
    private static string Caption(World world, string name) => world.Find(name)!.Text!.Text;

    [Theory]
    [InlineData("ShakeSwitch", EffectSettings.ScreenShakeKey, "SCREEN SHAKE")]
    [InlineData("FlashSwitch", EffectSettings.FlashesKey, "FLASHES")]
    public void A_switch_starts_on_stores_each_tap_and_is_read_back_after_a_reload(string name, string key, string title)
    {
        var settings = new MemorySettings();
        var world = GameWorld.Load(settings);
        var run = new HeadlessRunner(world);
        run.Step(default);
        Assert.Equal(title + ": ON", Caption(world, name));
        Assert.False(settings.HasKey(key), "nothing is stored until the player taps");

        world.Input.QueueClick(name);
        run.Step(default);
        // With -1 as the default, a stored 0 can be told from a missing key.
        Assert.Equal(0, settings.GetInt(key, -1));
        Assert.Equal(title + ": OFF", Caption(world, name));

        var reloaded = GameWorld.Load(settings);
        new HeadlessRunner(reloaded).Step(default);
        Assert.Equal(title + ": OFF", Caption(reloaded, name));

        // The tap goes to the first world, whose switch still stands at OFF, so it stores 1 and
        // does not merely drop the key.
        world.Input.QueueClick(name);
        run.Step(default);
        Assert.Equal(1, settings.GetInt(key, -1));
        Assert.Equal(title + ": ON", Caption(world, name));
    }

    [Fact]
    public void The_layer_reads_a_switch_as_on_unless_it_holds_zero()
    {
        // An empty store holds neither key, and both must read as on.
        var s = new MemorySettings();
        Assert.True(EffectSettings.ScreenShake(s) && EffectSettings.Flashes(s));
        s.SetInt(EffectSettings.ScreenShakeKey, 0);
        s.SetInt(EffectSettings.FlashesKey, 0);
        Assert.False(EffectSettings.ScreenShake(s) || EffectSettings.Flashes(s));
    }
}
