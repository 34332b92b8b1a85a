namespace Starsign.Engine.Scene;

/// <summary>The end of a frame: destroyed objects leave the scene and every list, and spent clones are kept.</summary>
public sealed partial class World
{
    /// <summary>The end of a frame alone: destroyed objects leave (tests and benchmarks).</summary>
    internal void EndFrameForTests() => RemoveDestroyed();

    // Whether the audio sources hold destroyed members until the end of the frame.
    private bool audioHoldsGone;
    private readonly List<SceneObject> losingChildren = new();

    private void RemoveDestroyed()
    {
        if (destroyedTops.Count == 0) return;
        // Each parent drops all its leaving children in one walk: a thousand shots leaving one
        // buffer would otherwise walk its list a thousand times.
        bool rootsLeave = false;
        foreach (var o in destroyedTops)
        {
            if (o.Parent is { } p)
            {
                if (p.IsDestroyed) continue;
                o.Leaving = true;
                if (!p.LosingChildren)
                {
                    p.LosingChildren = true;
                    losingChildren.Add(p);
                }
            }
            else
            {
                o.Leaving = true;
                rootsLeave = true;
            }
        }
        foreach (var p in losingChildren) p.DropLeavingChildren();
        losingChildren.Clear();
        if (rootsLeave)
        {
            int kept = 0;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (!r.Leaving) roots[kept++] = r;
                r.Leaving = false;
            }
            roots.RemoveRange(kept, roots.Count - kept);
        }
        foreach (var o in destroyedTops)
            if (o.Parent is null && o.CloneOf is { RecycleClones: true } t && o.SameMakeUp(t)) recyclable.Add(o);
        destroyedTops.Clear();
        lifecycle.Compact();
        var compacting = ComponentKinds.Current.Compacting;
        for (int i = 0; i < compacting.Length; i++) compacting[i].Compact(this);
        Index.Compact();
        // Only now, with no list of the world holding them, can removed clones be made anew.
        foreach (var o in recyclable)
        {
            var t = o.CloneOf!;
            SpentClonesOf(t, make: true)!.Push(o);
        }
        recyclable.Clear();
    }
}
