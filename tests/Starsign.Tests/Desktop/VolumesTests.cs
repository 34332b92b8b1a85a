/*
 * Follows the volume settings from the store to the sound that comes out. Volumes.Read takes the
 * stored levels and ApplyTo hands them to a SoundMixer, in that order; the tests then look at the
 * mixer's levels or at mixed samples. Muting is a flag on Volumes, and the last test checks that
 * the M key only asks for it.
 */
using Starsign.Desktop;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Settings;
using Starsign.Game.Ui;
using Starsign.Input;

namespace Starsign.Tests.Desktop;

/// <summary>The player's volumes reach the mixer: master times music, master times effects, M for silence.</summary>
public class VolumesTests
{
    /// <summary>
    /// In the second case 0.5 × 0.8 gives 0.4 for music and 0.5 × 0.4 gives 0.2 for effects. In the
    /// last, 250 is held to 100, -30 to 0, and 55 drops to the step at 50.
    /// </summary>
    [Theory]
    // master, music, effects stored -> levels heard
    [InlineData(100, 100, 100, false, 1f, 1f)]
    [InlineData(50, 80, 40, false, 0.4f, 0.2f)]
    [InlineData(0, 100, 100, false, 0f, 0f)]
    [InlineData(100, 100, 100, true, 0f, 0f)]
    // Stored off the steps (by hand, or an older build): held to the steps within 0..100.
    [InlineData(250, -30, 55, false, 0f, 0.5f)]
    public void The_mixer_hears_master_times_each_level_and_nothing_while_muted(int master, int music, int effects, bool muted, float heardMusic, float heardEffects)
    {
        var store = new MemorySettings();
        store.SetInt(VolumeLevels.MasterKey, master);
        store.SetInt(VolumeLevels.MusicKey, music);
        store.SetInt(VolumeLevels.EffectsKey, effects);
        var v = new Volumes { Muted = muted };
        v.Read(store);
        var mixer = new SoundMixer();
        v.ApplyTo(mixer);
        Assert.Equal(heardMusic, mixer.MusicLevel, 4);
        Assert.Equal(heardEffects, mixer.EffectsLevel, 4);
    }

    [Fact]
    public void An_effect_at_half_the_effects_volume_comes_out_at_half_its_loudness()
    {
        var clip = new SoundClip("beep", SoundMixer.OutputRate, 1, Enumerable.Repeat((short)8000, 2048).ToArray());
        // Each call has its own store and mixer, so no sound or level carries over from the
        // previous peak.
        int Peak(int effects)
        {
            var store = new MemorySettings();
            store.SetInt(VolumeLevels.EffectsKey, effects);
            var v = new Volumes();
            v.Read(store);
            var mixer = new SoundMixer();
            v.ApplyTo(mixer);
            mixer.Play(clip, 1f);
            var output = new short[512];
            mixer.Mix(output);
            // Widened to int first, because Math.Abs throws on the lowest short.
            return output.Max(s => Math.Abs((int)s));
        }
        int full = Peak(100), half = Peak(50);
        // Without this floor a silent mixer would pass the half-volume check, as half of 0 is 0.
        Assert.True(full > 4000, $"full volume peak {full}");
        Assert.InRange(half, full / 2 - 2, full / 2 + 2);
        Assert.Equal(0, Peak(0));
    }

    [Fact]
    public void M_asks_the_window_to_mute_and_unmute_and_stores_nothing()
    {
        var rig = new DeskRig();
        rig.Step(3);
        var before = rig.Store.Snapshot();
        rig.Dev.Tap(Key.M);
        rig.Step();
        Assert.True(rig.Last.ToggleMute);
        rig.Step();
        // The request lasts a single step; if it stayed set, the mute would flip again on the next
        // one.
        Assert.False(rig.Last.ToggleMute);
        Assert.Equal(before, rig.Store.Snapshot());
    }
}
