using Starsign.Engine;

namespace Starsign.Game.Ui;

/// <summary>
/// Music and effects for the whole life of the game. The first manager keeps itself across
/// reloads; every later copy that a reload brings removes itself at once.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public bool soundsActive = true;
    public bool musicsActive = true;

    // One per class. Per thread as well: the game runs on one thread, and tests that build
    // their own worlds side by side must not see each other's manager.
    [ThreadStatic] private static AudioManager? _instance;

    /// <summary>[0]: between bosses, [1]: during a boss fight.</summary>
    public List<SoundClip> Musics = new();
    public List<SoundClip> StartsSounds = new();
    public List<SoundClip> BossSounds = new();
    public List<SoundClip> BossDefeats = new();
    public List<SoundClip> YouLooses = new();
    public List<SoundClip> GetDamageds = new();

    internal AudioSource audioSource = null!;

    public override void Created()
    {
        if (StillExists(_instance)) Destroy(SceneObject);
        else _instance = this;
        World.KeepAcrossLoads(SceneObject);
        audioSource = SceneObject.Audio!;
    }

    // A manager left behind in another world (or already gone) is no survivor of this one.
    private bool StillExists(AudioManager? manager) =>
        manager is not null && manager != this
        && manager.SceneObject.World == World && !manager.SceneObject.IsDestroyed;

    public void PlayMusicInterBosses()
    {
        if (!musicsActive) return;
        audioSource.Clip = Musics[0];
        audioSource.Play();
    }

    public void PlayMusicInBosses()
    {
        if (!musicsActive) return;
        audioSource.Clip = Musics[1];
        audioSource.Play();
    }

    public void StopMusics() => StartRoutine(FadeOut(audioSource, 1));

    public void StartMusics() => StartRoutine(FadeIn(audioSource, 1));

    public void StartSound() => PlayOneOf(StartsSounds);

    public void BossSound() => PlayOneOf(BossSounds);

    public void BossDefeat() => PlayOneOf(BossDefeats);

    public void YouLoose() => PlayOneOf(YouLooses);

    public void GetDamaged() => PlayOneOf(GetDamageds);

    private void PlayOneOf(List<SoundClip> clips)
    {
        // An empty list is a scene without that effect: stay silent rather than fail.
        if (!soundsActive || clips.Count == 0) return;
        audioSource.PlayOneShot(clips[Random.Range(0, clips.Count)]);
    }

    /// <summary>Lowers the volume to 0 in about <paramref name="FadeTime"/> seconds, then stops.</summary>
    public static IEnumerator<Wait> FadeOut(AudioSource audioSource, float FadeTime)
    {
        var time = audioSource.SceneObject.World!.Time;
        float startVolume = audioSource.Volume;
        while (audioSource.Volume > 0)
        {
            audioSource.Volume -= startVolume * time.DeltaTime / FadeTime;
            yield return Wait.NextFrame;
        }
        audioSource.Stop();
    }

    /// <summary>Starts the current clip from silence and raises it to full volume.</summary>
    public static IEnumerator<Wait> FadeIn(AudioSource audioSource, float FadeTime)
    {
        var time = audioSource.SceneObject.World!.Time;
        audioSource.Play();
        audioSource.Volume = 0;
        while (audioSource.Volume < 1)
        {
            audioSource.Volume += time.DeltaTime / FadeTime;
            yield return Wait.NextFrame;
        }
    }
}
