namespace Starsign.Game.Ui;

/// <summary>Fades the picture of its own object in, out, or in and then out.</summary>
public sealed class ImageFades : GraphicFades
{
    private protected override FadeTarget Graphic => new(SceneObject.Image!);
}
