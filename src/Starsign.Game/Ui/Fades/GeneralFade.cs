using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Ui;

/// <summary>
/// The full-screen curtain. Falling, it hands over to the start of a run; every curtain image
/// does so at its end, and the game manager acts only on the first.
/// </summary>
public sealed class GeneralFade : Behaviour
{
    public const string CurtainLogLine = "Curtain falling before the run";

    public void FadeIn()
    {
        foreach (var curtain in FindAllWithTag(Tags.Curtain))
        {
            var img = curtain.Image!;
            img.Enabled = true;
            StartRoutine(Fader.FadeIn(new FadeTarget(img), Fader.CurtainWait,
                firstStep: () => Log.Write(CurtainLogLine),
                atEnd: StartTheRun));
        }
    }

    public void FadeOut()
    {
        foreach (var curtain in FindAllWithTag(Tags.Curtain))
        {
            var img = curtain.Image!;
            img.Enabled = true;
            StartRoutine(Fader.FadeOut(new FadeTarget(img)));
        }
    }

    public void FadeOut(int child) => StartRoutine(Fader.FadeOut(new FadeTarget(SceneObject.GetChild(child).Image!)));

    private void StartTheRun() => Find(Names.GameManager)!.Get<GameManager>()!.InitSinglePlayer2();
}
