using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// The two alpha routines every fade of the interface shares. Alpha is summed in single
/// precision, so a fade-in rests at 0.95 and a fade-out never shows 0.05.
/// </summary>
internal static class Fader
{
    public const float Step = 0.05f;
    public const float InWait = 0.05f;
    public const float CurtainWait = 0.03f;
    public const float OutWait = 0.05f;

    /// <summary>0.05, 0.10 … 0.95, one value per wait; then <paramref name="atEnd"/>.</summary>
    public static IEnumerator<Wait> FadeIn(FadeTarget graphic, float wait, Action? firstStep = null, Action? atEnd = null)
    {
        firstStep?.Invoke();
        float f = Step;
        do
        {
            graphic.SetAlpha(f);
            yield return Wait.ForSeconds(wait);
            f += Step;
        }
        while (f <= 1f);
        atEnd?.Invoke();
    }

    /// <summary>1.0, 0.95 … 0.1, one value per wait; then the graphic is switched off.</summary>
    public static IEnumerator<Wait> FadeOut(FadeTarget graphic)
    {
        float f = 1f;
        do
        {
            graphic.SetAlpha(f);
            yield return Wait.ForSeconds(OutWait);
            f -= Step;
        }
        while ((double)f >= 0.05);
        graphic.Enable(false);
    }
}
