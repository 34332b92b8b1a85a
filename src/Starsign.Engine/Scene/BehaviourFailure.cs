namespace Starsign.Engine;

/// <summary>
/// Game code threw: which behaviour (or control), on which object, in which hook and frame. The
/// world wraps the first exception of a frame in this, so the program can log it and stop cleanly.
/// </summary>
public sealed class BehaviourFailure(long frame, string? behaviour, string? objectPath, string hook, Exception inner)
    : Exception($"{behaviour ?? "a control"} on '{objectPath ?? "?"}' failed in {hook} at frame {frame}: {inner.GetType().Name}: {inner.Message}", inner)
{
    public long Frame { get; } = frame;
    public string? Behaviour { get; } = behaviour;
    public string? ObjectPath { get; } = objectPath;
    public string Hook { get; } = hook;
}
