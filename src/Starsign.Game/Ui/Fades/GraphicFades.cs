using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// Fades one graphic of its own object in, out, or in and then out; the picture and the label
/// versions differ only in which graphic they step.
/// </summary>
public abstract class GraphicFades : Behaviour
{
    /// <summary>A fade-out is wanted as soon as no fade-in is under way.</summary>
    public bool Fading { get; private set; }

    /// <summary>A fade-in of this behaviour is under way.</summary>
    public bool FadingIn { get; private set; }

    private protected abstract FadeTarget Graphic { get; }

    public override void EachFrame()
    {
        if (Fading && !FadingIn)
        {
            Fading = false;
            StartRoutine(Fader.FadeOut(Graphic));
        }
    }

    public void FadeIn()
    {
        FadingIn = true;
        Graphic.Enable(true);
        StartRoutine(Fader.FadeIn(Graphic, Fader.InWait, atEnd: () => FadingIn = false));
    }

    /// <summary>Does not switch the graphic on: a hidden graphic stays hidden.</summary>
    public void FadeOut() => StartRoutine(Fader.FadeOut(Graphic));

    public void FadeInFadeOut()
    {
        Fading = true;
        FadeIn();
    }
}
