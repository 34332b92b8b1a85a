using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Ui;

/// <summary>A menu button's click, on the button's own source so the music fades leave it alone.</summary>
public sealed class AudioButtons : Behaviour
{
    public SoundClip sound = null!;

    private AudioSource audioSource = null!;
    private AudioManager audioManager = null!;

    public override void BeforeFirstFrame()
    {
        audioSource = SceneObject.Audio!;
        audioManager = Find(Names.AudioManager)!.Require<AudioManager>();
    }

    public void PlayerSound()
    {
        if (audioManager.soundsActive) audioSource.PlayOneShot(sound);
    }
}
