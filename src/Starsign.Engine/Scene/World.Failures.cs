namespace Starsign.Engine.Scene;

/// <summary>Where game code is running, so a failure can say where it happened; watchers that fail.</summary>
public sealed partial class World
{
    // A watcher only watches: its fault is its own, so it is switched off and the game goes on.
    private void StopWatching(IWorldObserver watcher, string hook, Exception e)
    {
        observers.Remove(watcher);
        Log.Write($"ERROR: {watcher.GetType().Name} failed in {hook} at frame {Time.FrameCount} and is switched off; the game goes on: {e}");
    }

    private BehaviourFailure Failure(Exception e)
    {
        var (b, o, hook) = running.Now;
        running.Now = default;
        return new BehaviourFailure(Time.FrameCount, b?.GetType().Name, b?.SceneObject.PathName ?? o?.PathName, hook ?? "the engine", e);
    }
}
