using Starsign.Engine;

namespace Starsign.Game.Ui;

/// <summary>Fades the text label of its own object in, out, or in and then out.</summary>
public sealed class TextsUIScript : Behaviour
{
    /// <summary>A fade-out is wanted as soon as no fade-in is under way.</summary>
    public bool Fading { get; private set; }

    /// <summary>A fade-in of this behaviour is under way.</summary>
    public bool FadingIn { get; private set; }

    private FadeTarget Graphic => new(SceneObject.Text!);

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
        SceneObject.Text!.Enabled = true;
        StartRoutine(Fader.FadeIn(Graphic, Fader.InWait, atEnd: () => FadingIn = false));
    }

    /// <summary>Does not switch the label on: a hidden label stays hidden.</summary>
    public void FadeOut() => StartRoutine(Fader.FadeOut(Graphic));

    public void FadeInFadeOut()
    {
        Fading = true;
        FadeIn();
    }
}
