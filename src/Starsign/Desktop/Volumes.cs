using Starsign.Engine.Audio;
using Starsign.Engine.Settings;
using Starsign.Game.Ui;

namespace Starsign.Desktop;

/// <summary>
/// The player's volumes as the mixer hears them: master × music for the music, master × effects
/// for every effect (the scene's one-shots and the effect layer's sounds alike), read from the
/// stored levels each frame; M mutes everything for the session without touching what is stored.
/// </summary>
public sealed class Volumes
{
    public bool Muted { get; set; }

    /// <summary>The music's level, 0..1.</summary>
    public float Music { get; private set; } = 1;

    /// <summary>The effects' level, 0..1.</summary>
    public float Effects { get; private set; } = 1;

    public void Read(IStoredSettings settings)
    {
        float master = VolumeLevels.Level(settings, VolumeLevels.MasterKey) / 100f;
        Music = Muted ? 0 : master * VolumeLevels.Level(settings, VolumeLevels.MusicKey) / 100f;
        Effects = Muted ? 0 : master * VolumeLevels.Level(settings, VolumeLevels.EffectsKey) / 100f;
    }

    public void ApplyTo(SoundMixer mixer)
    {
        mixer.MusicLevel = Music;
        mixer.EffectsLevel = Effects;
    }
}
