using Starsign.Engine.Graphics;
namespace Starsign.Game.Ui;

/// <summary>The graphic a fade steps: a picture or a text label.</summary>
internal readonly struct FadeTarget
{
    private readonly Image? image;
    private readonly TextLabel? label;

    public FadeTarget(Image image) => this.image = image;

    public FadeTarget(TextLabel label) => this.label = label;

    /// <summary>Keeps red, green and blue; only the alpha changes.</summary>
    public void SetAlpha(float a)
    {
        if (image is not null) image.Color = image.Color with { A = a };
        else if (label is not null) label.Color = label.Color with { A = a };
    }

    public void Enable(bool on)
    {
        if (image is not null) image.Enabled = on;
        else if (label is not null) label.Enabled = on;
    }
}
