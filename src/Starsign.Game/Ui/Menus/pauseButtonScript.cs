using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>The pause button: freezes game time and shows the play picture, and back again.</summary>
public sealed class pauseButtonScript : Behaviour
{
    public Sprite Pause = null!;
    public Sprite Play = null!;

    internal bool paused;

    public void StopGame()
    {
        bool wasPaused = paused;
        paused = !paused;
        var image = SceneObject.Image!;
        if (wasPaused)
        {
            image.Sprite = Pause;
            Time.TimeScale = 1;
        }
        else
        {
            image.Sprite = Play;
            Time.TimeScale = 0;
        }
    }
}
