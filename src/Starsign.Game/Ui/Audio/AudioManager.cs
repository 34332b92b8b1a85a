using System.Runtime.CompilerServices;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// Music and effects for the whole life of the game. The first manager keeps itself across
/// reloads; every later copy that a reload brings removes itself at once.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public bool soundsActive = true;
    public bool musicsActive = true;

    // The surviving manager, one for the class in each world: the game has a single world, and
    // worlds built side by side (tests, benchmarks) must not take each other's manager for theirs.
    private static readonly ConditionalWeakTable<World, AudioManager> _instance = new();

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
        if (_instance.TryGetValue(World, out var survivor) && StillExists(survivor)) Destroy(SceneObject);
        else _instance.AddOrUpdate(World, this);
        World.KeepAcrossLoads(SceneObject);
        audioSource = SceneObject.Audio!;
    }

    private bool StillExists(AudioManager manager) =>
        manager != this && manager.SceneObject.World == World && !manager.SceneObject.IsDestroyed;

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

    public void StopMusics() => RunMusicFade(FadeOut(audioSource, 1));

    public void StartMusics() => RunMusicFade(FadeIn(audioSource, 1));

    private Routine? musicFade;

    /// <summary>
    /// Runs a fade of the music on this manager, ending the one still running: two fades on one
    /// source would fight over the volume for ever (STOP then PLAY left it near silent).
    /// </summary>
    internal void RunMusicFade(IEnumerator<Wait> fade)
    {
        StopRoutine(musicFade);
        musicFade = StartRoutine(fade);
    }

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
