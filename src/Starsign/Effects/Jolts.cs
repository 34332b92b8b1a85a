using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using static Starsign.Effects.EffectInk;

namespace Starsign.Effects;

/// <summary>
/// What moves or lights the whole screen: the shake of a hit, a defeat or the loss, the red glow of
/// a hurt ship and the white flash of a blast. Each obeys the player's own switch.
/// </summary>
internal sealed class Jolts(EffectWorld seen, EffectClock clock)
{
    /// <summary>Shakes, in canvas pixels: a hit on the ship, a boss going down, the ship lost.</summary>
    public const float HitShake = 3f, DefeatShake = 7f, LossShake = 5f;

    private double shakeStart, shakeLife;
    private float shakeAmplitude;
    private double flashStart = double.NegativeInfinity, vignetteStart = double.NegativeInfinity;

    // The player's own switches, whoever flies the run.
    private bool ShakeOn => EffectSettings.ScreenShake(seen.Own.Preferences);
    public bool FlashesOn => EffectSettings.Flashes(seen.Own.Preferences);

    public void Forget()
    {
        shakeLife = 0;
        flashStart = vignetteStart = double.NegativeInfinity;
    }

    public void Shake(float amplitude, double life)
    {
        if (!ShakeOn) return;
        double real = clock.Real;
        // A stronger shake takes over; a weaker one never cuts a strong one short.
        double left = shakeLife <= 0 ? 0 : Math.Max(0, 1 - (real - shakeStart) / shakeLife) * shakeAmplitude;
        if (amplitude < left) return;
        shakeStart = real;
        shakeLife = life;
        shakeAmplitude = amplitude;
    }

    /// <summary>The white flash of a blast; its callers look at the switch, which also sets the blast's colours.</summary>
    public void Flash() => flashStart = clock.Real;

    /// <summary>The red glow of a hit on the ship, with flashes on.</summary>
    public void Hurt()
    {
        if (FlashesOn) vignetteStart = clock.Real;
    }

    public void DrawFlashes(IEffectCanvas canvas, double real)
    {
        if (!FlashesOn) return;
        // An age below zero is a stamp from another clock: nothing to draw.
        double v = real - vignetteStart;
        if (v >= 0 && v < 0.6)
        {
            // One pulse: up fast, down slowly.
            float a = (float)(v < 0.1 ? v / 0.1 : 1 - (v - 0.1) / 0.5);
            canvas.Open("hurt glow");
            canvas.EdgeGlow(46, new Color(0.9f, 0.08f, 0.12f, 0.6f * a));
            canvas.Close();
        }
        double f = real - flashStart;
        if (f >= 0 && f < 0.12)
        {
            canvas.Open("flash");
            canvas.Rect(0, 0, CanvasW, CanvasH, new Color(1, 0.97f, 0.9f, 0.5f * (float)(1 - f / 0.12)));
            canvas.Close();
        }
    }

    /// <summary>Where the canvas is moved at this time, in whole canvas pixels.</summary>
    public Vector2 ShakeAt(double real)
    {
        if (shakeLife <= 0 || !ShakeOn) return Vector2.Zero;
        double t = real - shakeStart;
        if (t >= shakeLife || t < 0)
        {
            shakeLife = 0;
            return Vector2.Zero;
        }
        float fade = (float)(1 - t / shakeLife);
        float amp = shakeAmplitude * fade * fade;
        // A new place about every 30 ms, from the layer's own hash: jolts, not a wobble.
        int step = (int)(t * 33);
        float dx = (EffectRandom.Hash((uint)shakeStart.GetHashCode(), step, 0) * 2 - 1) * amp;
        float dy = (EffectRandom.Hash((uint)shakeStart.GetHashCode(), step, 1) * 2 - 1) * amp;
        return new Vector2(MathF.Round(dx), MathF.Round(dy));
    }
}
