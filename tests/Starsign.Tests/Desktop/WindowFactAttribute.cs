namespace Starsign.Tests.Desktop;

/// <summary>
/// A test of the real window: skipped, saying why, where there is no display; CI sets
/// STARSIGN_REQUIRE_DISPLAY=1 so that a missing display fails there instead of skipping.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool required = Environment.GetEnvironmentVariable("STARSIGN_REQUIRE_DISPLAY") == "1";
        if (!display && !required) Skip = "no display: run the tests under xvfb-run to try the window";
    }
}
