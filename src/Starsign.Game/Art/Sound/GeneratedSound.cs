using Starsign.Engine.Resources;
namespace Starsign.Game.Art.Sound;

/// <summary>
/// Makes every sound of the game in code: mono, 44.1 kHz, 16-bit, the same on every call.
/// Holds no state, so loads may run on any thread at once (the long music loops are worth
/// making in the background).
/// </summary>
public sealed class GeneratedSound : IResourceProvider
{
    public const int SampleRate = Waves.SampleRate;

    public Sprite? LoadSprite(string path) => null;

    public SoundClip? LoadSound(string path)
    {
        Func<short[]>? make = path switch
        {
            SoundPaths.Calm => CalmMusic.Render,
            SoundPaths.Fight => FightMusic.Render,
            SoundPaths.Start0 => Effects.Start0,
            SoundPaths.Start1 => Effects.Start1,
            SoundPaths.Start2 => Effects.Start2,
            SoundPaths.BossEnter0 => Effects.BossEnter0,
            SoundPaths.BossEnter1 => Effects.BossEnter1,
            SoundPaths.BossEnter2 => Effects.BossEnter2,
            SoundPaths.BossDefeat0 => Effects.BossDefeat0,
            SoundPaths.BossDefeat1 => Effects.BossDefeat1,
            SoundPaths.BossDefeat2 => Effects.BossDefeat2,
            SoundPaths.Lose0 => Effects.Lose0,
            SoundPaths.Lose1 => Effects.Lose1,
            SoundPaths.Lose2 => Effects.Lose2,
            SoundPaths.Hurt0 => Effects.Hurt0,
            SoundPaths.Hurt1 => Effects.Hurt1,
            SoundPaths.Hurt2 => Effects.Hurt2,
            SoundPaths.Shot => Effects.Shot,
            SoundPaths.Click => Effects.Click,
            SoundPaths.MeteorCrunch => FeedbackEffects.MeteorCrunch,
            SoundPaths.BoosterArpeggio => FeedbackEffects.BoosterArpeggio,
            SoundPaths.RelicChime => FeedbackEffects.RelicChime,
            SoundPaths.BossHitTick => FeedbackEffects.BossHitTick,
            SoundPaths.BossExplosion => FeedbackEffects.BossExplosion,
            SoundPaths.LowLife => FeedbackEffects.LowLife,
            SoundPaths.RecordFanfare => FeedbackEffects.RecordFanfare,
            SoundPaths.ShipBoom => FeedbackEffects.ShipBoom,
            SoundPaths.BossSting => FeedbackEffects.BossSting,
            _ => null,
        };
        if (make == null) return null;
        string name = path[(path.LastIndexOf('/') + 1)..];
        // Made when first asked for: nothing is heard before the first frame, so the preload
        // leaves the making to the background while the window opens and the start screen shows.
        return new SoundClip(name, SampleRate, 1, new Lazy<short[]>(make, LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
