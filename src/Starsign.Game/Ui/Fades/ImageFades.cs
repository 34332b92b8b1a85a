using Starsign.Engine;

namespace Starsign.Game.Ui;

/// <summary>Fades the picture of its own object in, out, or in and then out.</summary>
public sealed class ImageFades : Behaviour
{
    /// <summary>A fade-out is wanted as soon as no fade-in is under way.</summary>
    public bool Fading { get; private set; }

    /// <summary>A fade-in of this behaviour is under way.</summary>
    public bool FadingIn { get; private set; }

    private FadeTarget Graphic => new(SceneObject.Image!);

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
        SceneObject.Image!.Enabled = true;
        StartRoutine(Fader.FadeIn(Graphic, Fader.InWait, atEnd: () => FadingIn = false));
    }

    /// <summary>Does not switch the picture on: a hidden picture stays hidden.</summary>
    public void FadeOut() => StartRoutine(Fader.FadeOut(Graphic));

    public void FadeInFadeOut()
    {
        Fading = true;
        FadeIn();
    }
}
