using Starsign.Engine.Graphics;
using Starsign.Tests.Engine;

namespace Starsign.Tests.Fades;

/// <summary>Follows one graphic's alpha and switch frame by frame.</summary>
internal sealed class FadeTrace
{
    private readonly Func<float> alpha;
    private readonly Func<bool> enabled;

    public FadeTrace(Func<float> alpha, Func<bool> enabled)
    {
        this.alpha = alpha;
        this.enabled = enabled;
        Sample();
    }

    /// <summary>Each alpha the graphic took, in order, without repeats.</summary>
    public List<float> Alphas { get; } = new();

    /// <summary>Whether the graphic was ever switched on while traced.</summary>
    public bool EverEnabled { get; private set; }

    /// <summary>Frames stepped until the graphic went off (null while it stays on).</summary>
    public int? FramesUntilOff { get; private set; }

    public int Frames { get; private set; }

    public static FadeTrace Of(Image img) => new(() => img.Color.A, () => img.Enabled);

    public static FadeTrace Of(TextLabel label) => new(() => label.Color.A, () => label.Enabled);

    public void Run(EngineFixture f, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Frames(1);
            Frames++;
            Sample();
        }
    }

    private void Sample()
    {
        float a = alpha();
        if (Alphas.Count == 0 || Alphas[^1] != a) Alphas.Add(a);
        bool on = enabled();
        EverEnabled |= on;
        if (!on && FramesUntilOff is null && Frames > 0) FramesUntilOff = Frames;
    }
}
