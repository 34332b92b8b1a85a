using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Art.Sound;
using Starsign.Game.Flow;

namespace Starsign.Effects;

/// <summary>The feedback sounds, each heard from where it happened across the field (the middle when nowhere).</summary>
internal sealed class FeedbackSounds(EffectWorld seen, IFeedbackSpeaker? speaker)
{
    private World world => seen.Shown;

    private SoundClip? crunchSound, boosterSound, relicSound, tickSound, explosionSound, lowLifeSound, recordSound, stingSound, boomSound;
    private double lastTick = double.NegativeInfinity;

    public void Forget() => lastTick = double.NegativeInfinity;

    public void Crunch(float fieldX) => Play(ref crunchSound, SoundPaths.MeteorCrunch, fieldX);
    public void Booster(float fieldX) => Play(ref boosterSound, SoundPaths.BoosterArpeggio, fieldX);
    public void Relic(float fieldX) => Play(ref relicSound, SoundPaths.RelicChime, fieldX);
    public void Explosion(float fieldX) => Play(ref explosionSound, SoundPaths.BossExplosion, fieldX);
    public void Boom(float fieldX) => Play(ref boomSound, SoundPaths.ShipBoom, fieldX);
    public void LowLife() => Play(ref lowLifeSound, SoundPaths.LowLife);
    public void Record() => Play(ref recordSound, SoundPaths.RecordFanfare);
    public void Sting() => Play(ref stingSound, SoundPaths.BossSting);

    /// <summary>A shot landing on a boss; a volley lands several a frame, and one tick is enough.</summary>
    public void Tick(float fieldX)
    {
        double real = world.Time.RealTime;
        if (real - lastTick < 0.09) return;
        lastTick = real;
        Play(ref tickSound, SoundPaths.BossHitTick, fieldX);
    }

    private void Play(ref SoundClip? clip, string path, float fieldX = 0)
    {
        // The mixer puts the player's effects volume on these as on every effect.
        // Nothing of a quiet pass (a replay played again quickly up to a frame) is heard.
        if (speaker is null || Starsign.Run.RunDirector.Of(world).Quiet || !GameStatus.SoundsOn(world)) return;
        // A sound that is not there yet is simply not heard.
        clip ??= world.Resources.TryLoadSound(path);
        if (clip is not null) speaker.Play(clip, 1f, fieldX);
    }
}
