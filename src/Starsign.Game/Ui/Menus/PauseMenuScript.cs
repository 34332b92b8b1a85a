using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Ui;

/// <summary>
/// The menu over a paused run, on the pause button's own object: RESUME, OPTIONS (the volumes
/// and the controls) and QUIT TO TITLE, which asks first and then ends the run as a lost run
/// does, so its statistics and unlocks count. It shows while the pause button holds the game
/// and changes nothing but through the pause button and the loss.
/// </summary>
public sealed class PauseMenuScript : Behaviour
{
    public SceneObject menu = null!;
    public SceneObject main = null!;
    public SceneObject confirm = null!;
    public SceneObject options = null!;
    public pauseButtonScript pause = null!;

    private GameManager? gm;

    public override void BeforeFirstFrame() => gm = World.Find(Names.GameManager)?.Get<GameManager>();

    public override void EachFrame()
    {
        bool want = pause.paused && gm is { starts: true, lost: false };
        if (want == menu.ActiveSelf) return;
        menu.SetActive(want);
        if (want) Page(main);
    }

    public void Resume()
    {
        if (pause.paused) pause.StopGame();
    }

    public void ShowOptions() => Page(options);

    public void AskQuit() => Page(confirm);

    public void Back() => Page(main);

    /// <summary>Ends the run: time runs again and the game manager loses it, as a last life would.</summary>
    public void QuitToTitle()
    {
        if (gm is not { starts: true, lost: false }) return;
        Resume();
        gm.Loose();
        menu.SetActive(false);
    }

    /// <summary>The page shown now: the main buttons, the confirmation or the options.</summary>
    public SceneObject? Showing => !menu.ActiveSelf ? null : confirm.ActiveSelf ? confirm : options.ActiveSelf ? options : main;

    private void Page(SceneObject page)
    {
        main.SetActive(page == main);
        confirm.SetActive(page == confirm);
        options.SetActive(page == options);
    }
}
