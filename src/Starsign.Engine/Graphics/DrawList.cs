using Starsign.Engine.Resources;
using Starsign.Engine.Scene;

namespace Starsign.Engine.Graphics;

/// <summary>One thing to draw: an image or a label, with the object that places it.</summary>
public readonly record struct DrawItem(SceneObject Object, Image? Image, TextLabel? Text, SortingLayer Layer)
{
    /// <summary>The picture to draw: a button held down shows its pressed picture.</summary>
    public Sprite? Sprite => Object.Button is { IsPressed: true, PressedSprite: { } pressed } && Image is not null ? pressed : Image?.Sprite;
}

/// <summary>A reusable list of what to draw this frame, sorted by layer without losing scene order.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private DrawItem[] sorted = new DrawItem[256];
    private const int Layers = 5;
    private readonly int[] perLayer = new int[Layers];

    public int Count { get; private set; }
    public DrawItem this[int i] => sorted[i];

    public void Clear()
    {
        Count = 0;
        Array.Clear(perLayer);
    }

    internal void Add(SceneObject o, Image? image, TextLabel? text, SortingLayer layer)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref sorted, Count * 2);
        }
        items[Count++] = new DrawItem(o, image, text, layer);
        perLayer[(int)layer]++;
    }

    /// <summary>Counting sort over the layers: stable, so scene order holds inside a layer.</summary>
    internal void SortByLayer()
    {
        Span<int> start = stackalloc int[Layers];
        int acc = 0;
        for (int l = 0; l < Layers; l++)
        {
            start[l] = acc;
            acc += perLayer[l];
        }
        for (int i = 0; i < Count; i++)
        {
            ref readonly var it = ref items[i];
            sorted[start[(int)it.Layer]++] = it;
        }
    }
}
