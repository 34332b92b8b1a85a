/*
 * Passes activation changes and routine requests on to the world's systems; switching an object
 * off ends the routines of its whole subtree.
 */
namespace Starsign.Engine.Scene;

/// <summary>The doors from objects and behaviours to the lifecycle and the routine scheduler.</summary>
public sealed partial class World
{
    internal void OnBehaviourAdded(Behaviour b) => lifecycle.BehaviourAdded(b);

    internal void OnActivated(SceneObject o)
    {
        // During a scene build the hooks wait: LoadSceneCore runs them over the new roots
        // afterwards, when every object exists.
        if (!lifecycle.Building) lifecycle.RunCreated(o);
    }

    internal void OnDeactivated(SceneObject o)
    {
        StopRoutinesOfTree(o);
        controls.SwitchedOff();
    }

    /// <summary>
    /// Recurses through every child without checking whether it is active.
    /// </summary>
    private static void StopRoutinesOfTree(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].StopAllRoutines();
        for (int i = 0; i < o.ChildCount; i++) StopRoutinesOfTree(o.GetChild(i));
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator<Wait> steps) => routines.Start(owner, steps);

    internal bool StartTimer(Behaviour owner, float seconds, int what) => routines.StartTimer(owner, seconds, what);
}
