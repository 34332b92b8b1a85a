using Starsign.Engine.Graphics;

namespace Starsign.Engine.Scene;

/// <summary>What to draw, in draw order.</summary>
public sealed partial class World
{
    /// <summary>
    /// Every visible image and label, in draw order: sorting layer first, then scene order
    /// (parents before children, children in order).
    /// </summary>
    public void CollectDrawables(DrawList into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], roots[i].Layer, into);
        into.SortByLayer();
    }

    private static void Collect(SceneObject o, SortingLayer inherited, DrawList into)
    {
        if (!o.ActiveInHierarchy) return;
        var layer = o.OwnLayer ?? inherited;
        if (o.Image is { Enabled: true, Sprite: not null } img && img.Color.A > 0) into.Add(o, img, null, layer);
        if (o.Text is { Enabled: true } txt && txt.Text.Length > 0 && txt.Color.A > 0) into.Add(o, null, txt, layer);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layer, into);
    }
}
