namespace Starsign.Tests.Desktop;

/// <summary>
/// Tests that open game windows take turns: on a display without a window manager a new window
/// lands on top of the others and takes the mouse clicks meant for them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "game windows";
}
