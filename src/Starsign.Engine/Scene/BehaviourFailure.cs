namespace Starsign.Engine.Scene;

/// <summary>
/// Game code threw: which behaviour (or control), on which object, in which hook and frame. The
/// world wraps the first exception of a frame in this, so the program can log it and stop cleanly.
/// With neither a behaviour nor an object, the engine's own step threw (the sound output, say).
/// </summary>
public sealed class BehaviourFailure(long frame, string? behaviour, string? objectPath, string hook, Exception inner)
    : Exception($"{Where(behaviour, objectPath, hook)} at frame {frame}: {inner.GetType().Name}: {inner.Message}", inner)
{
    public long Frame { get; } = frame;
    public string? Behaviour { get; } = behaviour;
    public string? ObjectPath { get; } = objectPath;
    public string Hook { get; } = hook;

    /// <summary>Who failed, in a word: the behaviour's type, "a control" or "the engine".</summary>
    public string Who => Behaviour ?? (ObjectPath is null ? "the engine" : "a control");

    private static string Where(string? behaviour, string? objectPath, string hook) =>
        behaviour is null && objectPath is null ? "the engine failed" : $"{behaviour ?? "a control"} on '{objectPath ?? "?"}' failed in {hook}";
}
