using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Desktop;

/// <summary>The colours of the pages over the game (replays, practice, records, controls): one ink for all of them.</summary>
internal static class PagePalette
{
    public static readonly Color Ink = Color.FromBytes(237, 232, 255);
    public static readonly Color Gold = Color.FromBytes(255, 214, 110);
    public static readonly Color Dim = Color.FromBytes(150, 146, 190);
    public static readonly Color Shadow = Color.FromBytes(8, 6, 24);

    /// <summary>A page's panel.</summary>
    public static readonly Color Panel = Color.FromBytes(10, 8, 30, 245);

    /// <summary>A panel with the run still showing through it a little (the replay list, a hit map).</summary>
    public static readonly Color ThinPanel = Color.FromBytes(10, 8, 30, 238);

    /// <summary>A button's face, and the row chosen.</summary>
    public static readonly Color Chosen = Color.FromBytes(70, 52, 130);
}
