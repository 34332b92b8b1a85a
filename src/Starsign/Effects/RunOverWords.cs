using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using static Starsign.Effects.EffectInk;

namespace Starsign.Effects;

/// <summary>"RUN OVER" across the field through the wait between the loss and the reload.</summary>
internal sealed class RunOverWords(EffectWorld seen, EffectClock clock)
{
    private World world => seen.Shown;

    public const float RunOverSeconds = 1.2f;

    private double lostAt = double.NegativeInfinity;
    private Sprite? runOver;

    public void Forget() => lostAt = double.NegativeInfinity;

    public void Lost()
    {
        lostAt = clock.Real;
        runOver ??= FeedbackArt.Text("RUN OVER", Pale, 3);
    }

    public void Draw(IEffectCanvas canvas, double real)
    {
        double t = real - lostAt;
        if (t < 0.25 || GameStatus.OnStartScreen(world)) return;
        t -= 0.25;
        // In after the blast has had its moment, held through the wait before the reload.
        float alpha = (float)Math.Min(1, t / 0.3);
        if (t > RunOverSeconds + 1) alpha = (float)Math.Max(0, 1 - (t - RunOverSeconds - 1) / 0.3);
        if (alpha <= 0) return;
        if (runOver is null) return;
        float y = MathF.Round(CanvasH * 0.42f);
        canvas.Open("run over");
        canvas.Rect(0, y - runOver.Height / 2f - 8, CanvasW, runOver.Height + 16, new Color(0.03f, 0.02f, 0.1f, 0.6f * alpha));
        Upright(canvas, runOver, CanvasW / 2f, y, new Color(1, 1, 1, alpha));
        canvas.Close();
    }
}
