using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Ui;

/// <summary>Fades the life icons.</summary>
public sealed class VidaScript : Behaviour
{
    public void FadeIn(int child)
    {
        var img = SceneObject.GetChild(child).Image!;
        img.Enabled = true;
        StartRoutine(Fader.FadeIn(new FadeTarget(img), Fader.InWait));
    }

    public void FadeOut(int child) => StartRoutine(Fader.FadeOut(new FadeTarget(SceneObject.GetChild(child).Image!)));

    /// <summary>Every life icon at once, each with its own routine.</summary>
    public void FadeOut()
    {
        foreach (var icon in FindAllWithTag(Tags.Lifes))
            StartRoutine(Fader.FadeOut(new FadeTarget(icon.Image!)));
    }
}
