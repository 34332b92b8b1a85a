using System.Numerics;

namespace Starsign.Desktop;

/// <summary>
/// The system cursor: hidden over the canvas while the player flies a run (the ship is the
/// cursor there), shown on every menu, over an advert, during a pause and over the bars.
/// </summary>
public static class CursorPolicy
{
    public static bool Hidden(bool playerFlies, bool menuOver, ViewMapping view, Vector2 mouse) =>
        playerFlies && !menuOver
        && mouse.X >= view.OffsetX && mouse.X < view.OffsetX + view.Width
        && mouse.Y >= view.OffsetY && mouse.Y < view.OffsetY + view.Height;
}
