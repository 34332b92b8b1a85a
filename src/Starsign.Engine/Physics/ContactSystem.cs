using System.Runtime.InteropServices;

using Starsign.Engine.Scene;
namespace Starsign.Engine.Physics;

/// <summary>
/// Trigger contacts: the world's shapes, the broadphase each physics step, and the new contacts
/// delivered to both sides as they are found.
/// </summary>
internal sealed class ContactSystem
{
    private readonly MarkList<TriggerShape> shapes = new();
    private readonly List<TriggerShape> liveShapes = new();
    // Every pair of shapes seen overlapping, with the step it was last seen in: a pair seen in the
    // step before is still touching, any other begins a contact.
    private readonly Dictionary<long, int> lastTouched = new();
    private readonly List<long> forgotten = new();
    private readonly UniformGrid grid = new();
    private readonly Action<int, int> onCandidate;
    private readonly Lifecycle lifecycle;
    private readonly RunningCode running;
    private int shapeIds;
    private int contactStep;
    private int pairsThisStep;
    private bool startsRunThisStep;

    public ContactSystem(Lifecycle lifecycle, RunningCode running)
    {
        this.lifecycle = lifecycle;
        this.running = running;
        onCandidate = OnCandidate;
    }

    /// <summary>Every trigger shape in the scene, in the order they were made.</summary>
    public IReadOnlyList<TriggerShape> Shapes => shapes;

    public void SetLayersMeet(int a, int b, bool meet) => grid.SetLayersMeet(a, b, meet);

    public bool LayersMeet(int a, int b) => grid.LayersMeet(a, b);

    // A shape given to an object already destroyed leaves with it at the end of the frame too.
    public void Register(TriggerShape s)
    {
        s.Id = shapeIds++;
        s.ListSlot = shapes.Add(s);
        if (s.SceneObject.IsDestroyed) shapes.Mark(s.ListSlot, s);
    }

    public void Leaving(TriggerShape s) => shapes.Mark(s.ListSlot, s);

    /// <summary>The end of a frame: the destroyed shapes leave.</summary>
    public void Compact() => shapes.Compact();

    public void FindAndDeliver()
    {
        liveShapes.Clear();
        foreach (var s in shapes)
        {
            if (!s.Live) continue;
            s.Refresh();
            liveShapes.Add(s);
        }
        contactStep++;
        pairsThisStep = 0;
        startsRunThisStep = false;
        // Every form and bound was taken above, so what a contact's hooks do (move, switch off,
        // destroy, clone) changes nothing the search still looks at: delivering each contact as it
        // is found gives the same contacts, in the same order, as finding them all first.
        grid.FindPairs(liveShapes, onCandidate);
        if (lastTouched.Count > 4 * pairsThisStep + 1024) ForgetPairsApart();
    }

    private void OnCandidate(int j, int i)
    {
        var a = liveShapes[j];
        var b = liveShapes[i];
        // A side destroyed by an earlier contact of this step meets nothing more, and its pairs
        // never come back: a shape made anew is numbered anew.
        if (a.SceneObject.IsDestroyed || b.SceneObject.IsDestroyed) return;
        if (!Overlap.Test(a, b)) return;
        pairsThisStep++;
        ref int last = ref CollectionsMarshal.GetValueRefOrAddDefault(lastTouched, PairKey(a.Id, b.Id), out bool known);
        bool begins = !known || last != contactStep - 1;
        last = contactStep;
        if (!begins) return;
        if (!startsRunThisStep)
        {
            startsRunThisStep = true;
            lifecycle.RunPendingStarts();
        }
        if (!a.Live || !b.Live) return;
        Deliver(a.SceneObject, b);
        Deliver(b.SceneObject, a);
    }

    /// <summary>Drops the pairs not seen in this step; they would begin anew anyway.</summary>
    private void ForgetPairsApart()
    {
        forgotten.Clear();
        foreach (var (key, step) in lastTouched)
            if (step != contactStep) forgotten.Add(key);
        foreach (var key in forgotten) lastTouched.Remove(key);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Deliver(SceneObject receiver, TriggerShape other)
    {
        var list = receiver.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (!receiver.ActiveInHierarchy) return;
            var b = list[i];
            if (!b.StartDone || !b.Hooks.Contact) continue;
            var was = running.Enter(b, "OnContact");
            b.OnContact(other);
            running.Leave(was);
        }
    }
}
