using Starsign.Engine.Scene;

namespace Starsign.Engine.Ads;

/// <summary>A request for an advert; the game only ever sends the default one.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Default() => new();
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

/// <summary>
/// The rewarded-video advertising service: one shared object for the whole application.
/// Loading returns at once; outcomes arrive later as events, always on the game's thread at a
/// frame boundary.
/// </summary>
public interface IRewardedVideo
{
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opened;
    event EventHandler<EventArgs>? Started;
    event EventHandler<AdRewardEventArgs>? Rewarded;
    event EventHandler<EventArgs>? Closed;
    event EventHandler<EventArgs>? LeftApplication;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();

    /// <summary>An advert covers the game; the game takes no input meanwhile.</summary>
    bool IsShowing { get; }

    /// <summary>Called by the world once a frame, on the game's thread: advance and deliver events.</summary>
    void FrameBoundary(double realDelta);
}

/// <summary>The seven events of the advertising service.</summary>
public enum AdEventKind { Loaded, FailedToLoad, Opened, Started, Rewarded, Closed, LeftApplication }

/// <summary>
/// Event plumbing shared by every advert layer: events raised from anywhere are queued and
/// delivered at the frame boundary. A handler whose behaviour's object has been destroyed (an
/// earlier scene's) is dropped instead of called, so a reward is counted once, not once per reload.
/// </summary>
public abstract class RewardedVideoBase : IRewardedVideo
{
    /// <summary>Hears every event as it is delivered to the game (the replay recorder); one listener never replaces another.</summary>
    public event Action<AdEventKind, EventArgs>? Delivered;

    private readonly List<Delegate>[] handlers = Enumerable.Range(0, 7).Select(_ => new List<Delegate>()).ToArray();
    private readonly Queue<(AdEventKind kind, EventArgs args)> pending = new();
    private readonly object gate = new();

    public event EventHandler<EventArgs>? Loaded { add => Add(AdEventKind.Loaded, value); remove => Remove(AdEventKind.Loaded, value); }
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad { add => Add(AdEventKind.FailedToLoad, value); remove => Remove(AdEventKind.FailedToLoad, value); }
    public event EventHandler<EventArgs>? Opened { add => Add(AdEventKind.Opened, value); remove => Remove(AdEventKind.Opened, value); }
    public event EventHandler<EventArgs>? Started { add => Add(AdEventKind.Started, value); remove => Remove(AdEventKind.Started, value); }
    public event EventHandler<AdRewardEventArgs>? Rewarded { add => Add(AdEventKind.Rewarded, value); remove => Remove(AdEventKind.Rewarded, value); }
    public event EventHandler<EventArgs>? Closed { add => Add(AdEventKind.Closed, value); remove => Remove(AdEventKind.Closed, value); }
    public event EventHandler<EventArgs>? LeftApplication { add => Add(AdEventKind.LeftApplication, value); remove => Remove(AdEventKind.LeftApplication, value); }

    public abstract void LoadAd(AdRequest request, string adUnitId);
    public abstract bool IsLoaded();
    public abstract void Show();
    public virtual bool IsShowing => false;

    /// <summary>Advance the layer's own clock (countdowns, pending loads).</summary>
    protected virtual void Advance(double realDelta) { }

    public void FrameBoundary(double realDelta)
    {
        Advance(realDelta);
        while (true)
        {
            (AdEventKind kind, EventArgs args) next;
            lock (gate)
            {
                if (pending.Count == 0) return;
                next = pending.Dequeue();
            }
            Deliver(next.kind, next.args);
        }
    }

    protected void RaiseLoaded() => Enqueue(AdEventKind.Loaded, EventArgs.Empty);
    protected void RaiseFailedToLoad(string message) => Enqueue(AdEventKind.FailedToLoad, new AdFailedToLoadEventArgs(message));
    protected void RaiseOpened() => Enqueue(AdEventKind.Opened, EventArgs.Empty);
    protected void RaiseStarted() => Enqueue(AdEventKind.Started, EventArgs.Empty);
    protected void RaiseRewarded(string type, double amount) => Enqueue(AdEventKind.Rewarded, new AdRewardEventArgs(type, amount));
    protected void RaiseClosed() => Enqueue(AdEventKind.Closed, EventArgs.Empty);
    protected void RaiseLeftApplication() => Enqueue(AdEventKind.LeftApplication, EventArgs.Empty);

    private void Enqueue(AdEventKind kind, EventArgs args)
    {
        lock (gate) pending.Enqueue((kind, args));
    }

    private void Add(AdEventKind kind, Delegate? d)
    {
        if (d is null) return;
        var list = handlers[(int)kind];
        // Each scene attaches its own handlers; those of scenes that are gone are let go here,
        // so the shared object does not hold on to every old scene.
        list.RemoveAll(IsStale);
        list.Add(d);
    }

    private static bool IsStale(Delegate d) =>
        d.Target is Behaviour b && (b.SceneObject.IsDestroyed || b.SceneObject.World is null);

    /// <summary>Handlers attached to an event, stale ones included (tests).</summary>
    internal int HandlerCount(int kind) => handlers[kind].Count;

    private void Remove(AdEventKind kind, Delegate? d)
    {
        if (d is not null) handlers[(int)kind].Remove(d);
    }

    /// <summary>Raises an event as the advertising service would (a replay raising what was recorded).</summary>
    protected void Raise(AdEventKind kind, EventArgs args) => Enqueue(kind, args);

    private void Deliver(AdEventKind kind, EventArgs args)
    {
        Delivered?.Invoke(kind, args);
        var list = handlers[(int)kind];
        list.RemoveAll(IsStale);
        foreach (var d in list.ToArray())
        {
            switch (d)
            {
                case EventHandler<EventArgs> h: h(this, args); break;
                case EventHandler<AdFailedToLoadEventArgs> h: h(this, (AdFailedToLoadEventArgs)args); break;
                case EventHandler<AdRewardEventArgs> h: h(this, (AdRewardEventArgs)args); break;
            }
        }
    }
}

/// <summary>
/// An advert layer that plays itself out: loads finish at the next frame boundary (or fail, as
/// planned), and a shown advert runs its events over a few seconds of real time. Headless runs
/// and tests use it.
/// </summary>
public sealed class SimulatedRewardedVideo : RewardedVideoBase
{
    private readonly Queue<string?> plannedLoads = new();
    private int loadsPending;
    private bool loaded;
    private double showClock = -1;
    private int showStep;

    /// <summary>Seconds a shown advert lasts before its reward.</summary>
    public double AdLength { get; set; } = 5;
    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 10;

    public int LoadRequests { get; private set; }
    public string? LastAdUnit { get; private set; }
    public int Shows { get; private set; }

    /// <summary>Plans the outcome of the next load: null succeeds, a text fails with that message.</summary>
    public void PlanLoad(string? failureMessage) => plannedLoads.Enqueue(failureMessage);

    public override void LoadAd(AdRequest request, string adUnitId)
    {
        LoadRequests++;
        LastAdUnit = adUnitId;
        loadsPending++;
    }

    public override bool IsLoaded() => loaded;

    public override bool IsShowing => showClock >= 0;

    public override void Show()
    {
        if (!loaded || IsShowing) return;
        loaded = false;
        Shows++;
        showClock = 0;
        showStep = 0;
        RaiseOpened();
        RaiseStarted();
    }

    protected override void Advance(double realDelta)
    {
        while (loadsPending > 0)
        {
            loadsPending--;
            var failure = plannedLoads.Count > 0 ? plannedLoads.Dequeue() : null;
            if (failure is null)
            {
                loaded = true;
                RaiseLoaded();
            }
            else RaiseFailedToLoad(failure);
        }
        if (showClock < 0) return;
        showClock += realDelta;
        if (showStep == 0 && showClock >= AdLength)
        {
            showStep = 1;
            RaiseRewarded(RewardType, RewardAmount);
        }
        if (showStep == 1 && showClock >= AdLength + 0.5)
        {
            showClock = -1;
            RaiseClosed();
        }
    }
}
