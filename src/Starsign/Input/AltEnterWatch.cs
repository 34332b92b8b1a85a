namespace Starsign.Input;

/// <summary>
/// Sees an Alt+Enter at the polls of the system's events rather than at the frame: a quick chord
/// (Alt down, Enter down and up, Alt up) can fall across a frame's start, so the frame that gets
/// the Enter finds Alt already up and would take it for a plain Enter.
/// </summary>
public sealed class AltEnterWatch
{
    private bool altAtLastPoll;
    private bool seen;

    /// <summary>One poll: the keys that went down in it, in order, and whether an Alt is down at its end.</summary>
    public void Poll(IReadOnlyList<Key> pressed, bool altDown)
    {
        bool alt = altAtLastPoll;
        foreach (var k in pressed)
        {
            if (k is Key.LeftAlt or Key.RightAlt) alt = true;
            else if (k is Key.Enter or Key.KeypadEnter && (alt || altDown)) seen = true;
        }
        altAtLastPoll = altDown;
    }

    /// <summary>Whether an Enter went down with an Alt held since the last frame; the next frame starts afresh.</summary>
    public bool TakeFrame()
    {
        bool was = seen;
        seen = false;
        return was;
    }
}
