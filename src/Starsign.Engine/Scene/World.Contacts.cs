/*
 * Finds overlapping trigger shapes in a physics step and tells both objects of pairs that did not
 * overlap in the step before. The grid proposes index pairs into liveShapes, OnCandidate tests
 * them and records their keys, and delivery waits until the search is over. A lasting overlap is
 * thus reported once.
 */
namespace Starsign.Engine;

/// <summary>Trigger contacts: the broadphase each physics step, and the new ones delivered to both sides.</summary>
public sealed partial class World
{
    private readonly List<TriggerShape> liveShapes = new();
    private readonly List<(TriggerShape a, TriggerShape b)> newContacts = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();
    private readonly UniformGrid grid = new();
    private readonly Action<int, int> onCandidate;

    /// <summary>Whether trigger shapes on these two layers can meet; all layers meet unless told otherwise.</summary>
    public void SetLayersMeet(int a, int b, bool meet) => grid.SetLayersMeet(a, b, meet);

    public bool LayersMeet(int a, int b) => grid.LayersMeet(a, b);

    private void FindAndDeliverContacts()
    {
        liveShapes.Clear();
        foreach (var s in shapes)
        {
            if (!s.Live) continue;
            s.Refresh();
            liveShapes.Add(s);
        }
        touchingNext.Clear();
        newContacts.Clear();
        grid.FindPairs(liveShapes, onCandidate);
        (touching, touchingNext) = (touchingNext, touching);

        if (newContacts.Count == 0) return;
        // DeliverContact skips behaviours not yet started, and a lasting contact is not reported
        // again, so without this they would miss it.
        RunPendingStarts();
        for (int i = 0; i < newContacts.Count; i++)
        {
            var (a, b) = newContacts[i];
            // An earlier delivery in this loop may have ended either shape.
            if (!a.Live || !b.Live) continue;
            DeliverContact(a.SceneObject, b);
            DeliverContact(b.SceneObject, a);
        }
    }

    private void OnCandidate(int j, int i)
    {
        var a = liveShapes[j];
        var b = liveShapes[i];
        if (!Overlap.Test(a, b)) return;
        long key = PairKey(a.Id, b.Id);
        touchingNext.Add(key);
        // touching still holds the last step's keys here; the swap comes after FindPairs.
        if (!touching.Contains(key)) newContacts.Add((a, b));
    }

    /// <summary>
    /// The smaller id takes the high half, so (7, 3) and (3, 7) both give 3 * 2^32 + 7.
    /// </summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DeliverContact(SceneObject receiver, TriggerShape other)
    {
        var list = receiver.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            // Checked again for each behaviour, as the hook before may have deactivated the
            // receiver.
            if (!receiver.ActiveInHierarchy) return;
            var b = list[i];
            if (!b.StartDone || !b.Hooks.Contact) continue;
            var was = Enter(b, "OnContact");
            b.OnContact(other);
            running = was;
        }
    }
}
