/*
 * Builds what the player sees during a run: score, lap, lives, pause button, boss life bar and the
 * star figures behind. Each is a root object of its own, and BuildRunHud returns them together so
 * that BuildAll can hand them to the game manager and the pause button to the pause menu. They are
 * hidden in two ways: the life bar stays active with its images disabled, while the others are
 * inactive objects. MakeClickable also serves Control, so a change to it reaches the buttons of
 * the other screens.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>
    /// Life icons: one more than can ever be shown, since the display leaves the last one out.
    /// Lives can reach twelve and more.
    /// </summary>
    public const int LifeIcons = 13;

    /// <summary>
    /// Carries whole objects; BuildAll takes the text label out of Score and Lap itself.
    /// </summary>
    private readonly record struct RunHud(
        SceneObject Score, SceneObject Lap, SceneObject Lives, SceneObject Pause,
        SceneObject LifeBar, SceneObject Constellations);

    /// <summary>What shows during a run; all of it waits hidden until the run begins.</summary>
    private RunHud BuildRunHud()
    {
        var constellations = BuildConstellations();

        // Right aligned at x = 2.6925, just inside the edge, so a longer number grows to the left
        // and stays in view.
        var score = Root(Names.ScoreText, HalfWidth - 0.12f, HalfHeight - 0.32f, SortingLayer.Interface);
        var scoreLabel = Label(score, "0 :SCORE", 10, UiColours.Text, TextAlignment.Right);
        // Hidden twice, by the disabled label and by the inactive object; both must be switched on
        // before the score shows.
        scoreLabel.Enabled = false;
        score.Add<TextsUIScript>();
        score.SetActive(false);

        var lap = Root("LapText", HalfWidth - 0.12f, HalfHeight - 0.68f, SortingLayer.Interface);
        var lapLabel = Label(lap, "0 :LAP", 10, UiColours.Gold, TextAlignment.Right);
        lapLabel.Enabled = false;
        lap.Add<TextsUIScript>();
        lap.SetActive(false);

        // The lives run along the bottom edge, under the ship's lane.
        var lives = Root("VidasText", -HalfWidth + 0.25f, -HalfHeight + 0.28f, SortingLayer.Interface);
        lives.Add<VidaScript>();
        for (int i = 0; i < LifeIcons; i++)
        {
            // Thirteen icons at steps of 0.36 span 4.32 units, from x = -2.5625 to 1.7575, so the
            // full row still fits the view.
            var icon = Child(lives, "Life" + i, i * 0.36f, 0);
            icon.Tag = Tags.Lifes;
            // Each picture is disabled on its own, so activating the row does not light up every
            // life.
            Picture(icon, ArtPaths.Ui("Life")).Enabled = false;
        }
        lives.SetActive(false);

        var pause = Root(Names.PauseButton, -HalfWidth + 0.35f, HalfHeight - 0.35f, SortingLayer.Interface);
        var pauseScript = pause.Add<pauseButtonScript>();
        pauseScript.Pause = Assets.Sprite(ArtPaths.Ui("Pause"));
        pauseScript.Play = Assets.Sprite(ArtPaths.Ui("Play"));
        // The tap area is 0.7 wide and the picture 0.52, which leaves 0.09 of slack on each side.
        // Control uses one size for both, so this button is put together by hand.
        MakeClickable(pause, new Vector2(0.7f, 0.7f), pauseScript.StopGame);
        pause.AddImage(pauseScript.Pause).Size = new Vector2(0.52f, 0.52f);
        pause.SetActive(false);

        var bar = Root("LifeBar", 0, HalfHeight - 1.1f, SortingLayer.Interface);
        Picture(bar, ArtPaths.Ui("LifeBarFrame"), new Vector2(4.6f, 0.3f)).Enabled = false;
        bar.Add<ImageFades>();
        // Must stay the first child: the contract finds the fill at position 0 of the bar.
        var fill = Child(bar, "LifeBarFill", 0, 0);
        // Smaller than the frame by 0.06 at each end and 0.075 above and below, so the border
        // stays visible.
        var fillImage = Picture(fill, ArtPaths.Ui("LifeBarFill"), new Vector2(4.48f, 0.15f));
        fillImage.Enabled = false;
        fillImage.FillAmount = 1f;
        fill.Add<ImageFades>();

        return new RunHud(score, lap, lives, pause, bar, constellations);
    }

    /// <summary>Gives an object of the scene its click: own source and sound, then the action.</summary>
    private void MakeClickable(SceneObject o, Vector2 hit, Action action)
    {
        o.AddAudioSource();
        var click = o.Add<AudioButtons>();
        click.sound = Assets.Sound(SoundPaths.Click);
        o.AddButton(() =>
        {
            click.PlayerSound();
            action();
        }).HitSize = hit;
    }

    /// <summary>Faint star figures behind the run: the ram, the scales and the fish.</summary>
    private SceneObject BuildConstellations()
    {
        var group = Root("Costelaciones", 0, 0, SortingLayer.Background);
        // One row per figure. The group and its figures sit at the origin, so these points are
        // also positions in the view, and every x must stay within 2.8125 of the middle.
        Vector2[][] figures =
        [
            [new(-2.1f, 3.6f), new(-1.6f, 3.9f), new(-1.0f, 3.7f), new(-0.8f, 3.2f)],
            [new(1.2f, 1.2f), new(1.7f, 1.6f), new(2.2f, 1.2f), new(1.4f, 0.6f), new(2.0f, 0.6f)],
            [new(-2.2f, -1.0f), new(-1.7f, -0.6f), new(-1.1f, -0.9f), new(-0.6f, -0.5f), new(-0.2f, -0.8f)],
        ];
        var tint = new Color(0.7f, 0.8f, 1f, 0.45f);
        for (int f = 0; f < figures.Length; f++)
        {
            var figure = Child(group, "Figure" + f, 0, 0);
            for (int s = 0; s < figures[f].Length; s++)
            {
                var star = Child(figure, "Star" + s, figures[f][s].X, figures[f][s].Y);
                Picture(star, ArtPaths.Ui("Glow"), new Vector2(0.22f, 0.22f), tint);
            }
        }
        group.SetActive(false);
        return group;
    }
}
