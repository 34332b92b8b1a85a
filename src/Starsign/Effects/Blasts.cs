/*
 * Turns each hit, pickup and defeat into calls on the particle, jolt and sound helpers, and keeps
 * no state of its own between calls. Most methods take the event and its place on the canvas:
 * drawing uses that place, while sounds take the event's own X. Where something breaks, the debris
 * colours come from the source's picture through the palettes, with White3 standing in when there
 * is no picture to read. BlowApart takes the ship itself and works out the place from it.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// What a hit, a break-up, a defeat and the loss look and sound like: debris in the colours of what
/// broke, flares over its picture, fire, shakes, flashes and points.
/// </summary>
internal sealed class Blasts(Particles particles, Jolts jolts, FeedbackSounds sounds, Palettes palettes, WordPictures words)
{
    public void MeteorHit(Vector2 at) => particles.Sparks(at, 5, 110, 0.2f);

    public void MeteorBroken(in GameEvent e, Vector2 at)
    {
        var (dark, mid, light) = White3;
        if (e.Source is { } meteor && meteor.ChildCount > 0 && meteor.GetChild(Children.Picture) is { Image: { Sprite: { } look } } picture)
        {
            (dark, mid, light) = palettes.Of(look);
            var size = SizeOf(picture, picture.Image!);
            // The flare gets the sprite, size and turn as they are now and no object to follow, so
            // it doesn't depend on the meteor staying in the scene.
            particles.AddGlint(look, null, at, size, picture.Rotation, 0.1f);
        }
        particles.AddBurst(at, 20, 95, 0.95f, 40, 3, dark, mid, light, fire: false);
        particles.Sparks(at, 14, 170, 0.4f);
        particles.AddPopup(words.Points(e.Value), at + new Vector2(0, -8), 0.9f);
        sounds.Crunch(e.Position.X);
    }

    public void BossHit(in GameEvent e, Vector2 at)
    {
        if (e.Source is { } boss && boss.ChildCount > 0)
        {
            // Here the picture object is handed over instead of a sprite, so the flare can follow
            // a boss that moves on; size and turn are left empty for that reason.
            particles.AddGlint(null, boss.GetChild(Children.Picture), at, default, 0, 0.07f);
        }
        particles.Sparks(at, 6, 120, 0.22f);
        sounds.Tick(e.Position.X);
    }

    public void BossDefeated(in GameEvent e, Vector2 at)
    {
        var (dark, mid, light) = White3;
        float radius = 26;
        if (e.Source is { } boss && boss.ChildCount > 0 && boss.GetChild(Children.Picture) is { Image: { Sprite: { } look } } picture)
        {
            (dark, mid, light) = palettes.Of(look);
            // 40% of the drawn width, but at least 12: a picture 100 wide gives 40, one 20 wide
            // gives 8 and is raised to 12.
            radius = MathF.Max(12, SizeOf(picture, picture.Image!).X * 0.4f);
        }
        bool bright = jolts.FlashesOn;
        const int chain = 9;
        for (int i = 0; i < chain; i++)
        {
            var offset = new Vector2(particles.Range(-radius, radius), particles.Range(-radius, radius) * 0.8f);
            // The random part is shorter than the 0.17 step, so blasts keep their order; the last
            // (i = 8) starts 1.36 to 1.42 seconds in.
            float delay = i * 0.17f + particles.Range(0, 0.06f);
            // The source and offset go along so a blast still waiting can ride with the boss;
            // negative gravity lifts the fire, as canvas Y grows downwards.
            particles.AddBurst(at + offset, 30, 130, 0.6f, -30, 9, bright ? White : Gold, Gold, Ember, fire: true, delay, e.Source, offset);
            // Runs at i = 2, 5 and 8, adding slow debris in the boss's colours to the fire.
            if (i % 3 == 2) particles.AddBurst(at + offset, 10, 45, 1.1f, 30, 2, dark, mid, light, fire: false, delay);
        }
        if (bright) jolts.Flash();
        jolts.Shake(Jolts.DefeatShake, 0.8);
        particles.AddPopup(words.Points(e.Value), at + new Vector2(0, -radius - 8), 1.6f);
        sounds.Explosion(e.Position.X);
    }

    public void ShipHit(in GameEvent e, Vector2 at)
    {
        jolts.Shake(Jolts.HitShake, 0.35);
        jolts.Hurt();
        var (dark, mid, light) = White3;
        if (e.Source is { } ship && ship.ChildCount > 0 && ship.GetChild(Children.Picture).Image?.Sprite is { } look) (dark, mid, light) = palettes.Of(look);
        particles.AddBurst(at, 18, 100, 0.8f, 30, 3, dark, mid, light, fire: false);
        particles.AddBurst(at, 14, 160, 0.4f, 0, 2, White, Alarm, Alarm, fire: false);
        // Only a value of exactly 1 sounds the warning; 0 doesn't.
        if (e.Value == 1) sounds.LowLife();
    }

    public void BoosterTaken(in GameEvent e, Vector2 at)
    {
        particles.AddPopup(words.BoosterText(e.Value), at + new Vector2(0, -26), 1.8f);
        particles.Sparkle(at, 12, Gold, White);
        sounds.Booster(e.Position.X);
    }

    public void RelicTaken(in GameEvent e, Vector2 at)
    {
        particles.Sparkle(at, 18, Cyan, Gold);
        sounds.Relic(e.Position.X);
    }

    /// <summary>The ship blows apart at the loss: hull plates flung wide, a fireball and two smaller blasts after it.</summary>
    public void BlowApart(SceneObject ship)
    {
        var at = ViewMapping.WorldToCanvas(new Vector2(ship.Position.X, ship.Position.Y));
        var (dark, mid, light) = White3;
        if (ship.ChildCount > 0 && ship.GetChild(Children.Picture) is { Image: { Sprite: { } look } img } picture)
        {
            (dark, mid, light) = palettes.Of(look);
            particles.AddGlint(look, null, at, SizeOf(picture, img), picture.Rotation, 0.15f);
        }
        bool bright = jolts.FlashesOn;
        particles.AddBurst(at, 34, 150, 1.3f, 25, 3, dark, mid, light, fire: false);
        particles.AddBurst(at, 30, 90, 0.7f, -25, 10, bright ? White : Gold, Gold, Ember, fire: true);
        for (int i = 0; i < 2; i++)
        {
            var offset = new Vector2(particles.Range(-10, 10), particles.Range(-10, 10));
            // The two smaller blasts start 0.12 and 0.26 seconds after the fireball.
            particles.AddBurst(at + offset, 18, 70, 0.55f, -25, 7, Gold, Ember, Ember, fire: true, 0.12f + i * 0.14f);
        }
        particles.Sparks(at, 20, 200, 0.5f);
        if (bright) jolts.Flash();
        jolts.Shake(Jolts.LossShake, 0.6);
        sounds.Boom(ship.Position.X);
    }
}
