using Starsign.Engine.Input;
namespace Starsign.Desktop;

/// <summary>
/// Carries the player's input from drawn frames to game frames, which do not match one to one.
/// A held pointer and its place reach every game frame; the back key reaches exactly one. A
/// press or a release is never lost: when a drawn frame gets no game frame of its own, its
/// change of the pointer waits for the next game frame, so a quick tap still goes down and up.
/// </summary>
public sealed class StepInputQueue
{
    // More changes than this waiting means the game has stalled; the oldest are let go.
    private const int MaxWaiting = 8;

    private readonly List<InputFrame> waiting = new() { default };
    private bool headSeen = true; // nothing real has been read yet

    /// <summary>Input of changes not yet seen by the game (the current one included).</summary>
    public int Waiting => waiting.Count;

    /// <summary>The input read for a drawn frame.</summary>
    public void Offer(in InputFrame drawn)
    {
        var last = waiting[^1];
        if (last.PointerHeld == drawn.PointerHeld)
        {
            last.Pointer = drawn.Pointer;
            last.BackPressed |= drawn.BackPressed;
            last.AnyActivity |= drawn.AnyActivity;
            waiting[^1] = last;
            return;
        }
        waiting.Add(drawn);
        if (waiting.Count > MaxWaiting)
        {
            waiting.RemoveAt(0);
            headSeen = false;
        }
    }

    /// <summary>The input of the next game frame.</summary>
    public InputFrame Take()
    {
        if (headSeen && waiting.Count > 1)
        {
            waiting.RemoveAt(0);
            headSeen = false;
        }
        var frame = waiting[0];
        var kept = frame;
        kept.BackPressed = false;
        kept.AnyActivity = false;
        waiting[0] = kept;
        headSeen = true;
        return frame;
    }
}
