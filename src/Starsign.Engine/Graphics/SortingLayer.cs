namespace Starsign.Engine;

/// <summary>Drawn in this order; inside a layer, scene order decides.</summary>
public enum SortingLayer
{
    Background = 0,
    Play = 1,
    Interface = 2,
    Overlay = 3,
}
