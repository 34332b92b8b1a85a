namespace Starsign.Game.Ui;

/// <summary>Fades the text label of its own object in, out, or in and then out.</summary>
public sealed class TextsUIScript : GraphicFades
{
    private protected override FadeTarget Graphic => new(SceneObject.Text!);
}
