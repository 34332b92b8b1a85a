namespace Starsign.Engine.Graphics;

/// <summary>Drawn in this order; inside a layer, scene order decides.</summary>
public enum SortingLayer
{
    Background = 0,
    /// <summary>The back of the play field: over the background, under the rest of play.</summary>
    PlayBack = 1,
    Play = 2,
    Interface = 3,
    Overlay = 4,
}
