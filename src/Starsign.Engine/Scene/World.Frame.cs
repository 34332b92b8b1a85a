using Starsign.Engine.Input;

namespace Starsign.Engine.Scene;

/// <summary>Scene loads and the frame loop, in the fixed order of the engine.</summary>
public sealed partial class World
{
    private string? pendingScene;

    /// <summary>Asks for a scene load; it happens at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"no scene named '{name}'");
        pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up and tests, never from inside a frame).</summary>
    public void LoadSceneNow(string name)
    {
        try
        {
            LoadSceneCore(name);
        }
        catch (Exception e) when (e is not BehaviourFailure and not KeyNotFoundException)
        {
            throw Failure(e);
        }
    }

    private void LoadSceneCore(string name)
    {
        var build = Scenes.Get(name);
        pendingScene = null;
        Tell(static (w, o, name) => o.SceneLoading(w, name), name, "SceneLoading");
        foreach (var r in roots.ToArray())
            if (!r.SurvivesLoads) Destroy(r);
        RemoveDestroyed();
        // The old scene's templates go with it; the clones kept for them wait for the new ones.
        CarrySpentClones();
        SceneName = name;
        lifecycle.Building = true;
        int firstNew = roots.Count;
        try
        {
            build(this);
        }
        finally
        {
            lifecycle.Building = false;
        }
        // Every object is made; now the creation hooks, in scene order.
        for (int i = firstNew; i < roots.Count; i++) lifecycle.RunCreated(roots[i]);
    }

    /// <summary>Runs one frame: load, clock, starts, physics steps and contacts, controls and frame hooks, routines, clean-up.</summary>
    public void Frame(double unscaledDelta, in InputFrame input)
    {
        try
        {
            RunFrame(unscaledDelta, input);
        }
        catch (Exception e) when (e is not BehaviourFailure)
        {
            throw Failure(e);
        }
    }

    private void RunFrame(double unscaledDelta, in InputFrame input)
    {
        if (pendingScene is { } next) LoadSceneCore(next);

        Time.FrameCount++;
        Time.Advance(unscaledDelta);
        Input.Apply(Ads.IsShowing ? default : input);
        if (Ads.IsShowing) Input.ClearClicks();
        Tell(static (w, o, _) => o.FrameInput(w, w.Input.PendingClicks), "", "FrameInput");

        lifecycle.RunPendingStarts();
        // After the start hooks, so a scene loaded this frame has its advert handlers attached
        // before the events raised while the last scene was ending arrive.
        Ads.FrameBoundary(unscaledDelta);

        while (Time.TryFixedStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                lifecycle.RunPendingStarts();
                lifecycle.RunPhysicsHooks();
                contacts.FindAndDeliver();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        controls.Handle(Input);
        lifecycle.RunPendingStarts();
        lifecycle.RunFrameHooks();

        routines.Resume();
        RemoveDestroyed();
        audioOutput?.Update(audioSources);
        Tell(static (w, o, _) => o.FrameEnded(w), "", "FrameEnded");
    }

    // Each watcher in turn; one that fails is switched off, the others still hear it.
    private void Tell(Action<World, IWorldObserver, string> call, string scene, string hook)
    {
        for (int i = 0; i < observers.Count; i++)
        {
            var watcher = observers[i];
            try { call(this, watcher, scene); }
            catch (Exception e)
            {
                StopWatching(watcher, hook, e);
                i--;
            }
        }
    }
}
