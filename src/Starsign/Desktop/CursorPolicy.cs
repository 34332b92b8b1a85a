using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Run;

namespace Starsign.Desktop;

/// <summary>
/// The system cursor: hidden over the canvas while the player flies a run (the ship is the
/// cursor there), shown on every menu and page, over an advert, the hit map, during a pause,
/// over a replay watched or the demo, and over the bars.
/// </summary>
public static class CursorPolicy
{
    public static bool Hidden(bool playerFlies, bool menuOver, ViewMapping view, Vector2 mouse) =>
        playerFlies && !menuOver
        && mouse.X >= view.OffsetX && mouse.X < view.OffsetX + view.Width
        && mouse.Y >= view.OffsetY && mouse.Y < view.OffsetY + view.Height;

    /// <summary>Whether the hand at the window steers a ship now: the player's own run or a practice, in play and not paused.</summary>
    public static bool PlayerFlies(World world, bool playerPlays) =>
        playerPlays && RunDirector.Of(world).PlayerFlies && GameStatus.InRun(world) && !GameStatus.Paused(world);

    /// <summary>Whether something of the program's lies over the game: an advert, the controls page, a page or the hit map.</summary>
    public static bool MenuOver(World world, bool controlsPageOpen) =>
        world.Ads.IsShowing || controlsPageOpen || RunDirector.Of(world).CoveredBy is not null;
}
