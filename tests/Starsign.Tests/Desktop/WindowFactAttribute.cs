namespace Starsign.Tests.Desktop;

/// <summary>
/// A test of the real window: skipped, saying why, where there is no display; CI sets
/// STARSIGN_REQUIRE_DISPLAY=1 so that a missing display fails there instead of skipping.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WhySkip();

    internal static string? WhySkip()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool required = Environment.GetEnvironmentVariable("STARSIGN_REQUIRE_DISPLAY") == "1";
        return !display && !required ? "no display: run the tests under xvfb-run to try the window" : null;
    }
}

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.WhySkip();
}
