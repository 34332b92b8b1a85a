namespace Starsign.Input;

/// <summary>
/// Turns the mouse button's presses between frames into what the game sees, one state a frame.
/// A click that went down and up before the next frame is held for one frame and let go on the
/// next, so every click reaches the controls exactly once; several quick clicks wait their turn.
/// </summary>
public sealed class PointerTaps
{
    /// <summary>States owed beyond this mean the game has stalled: the oldest clicks are let go.</summary>
    private const int MaxOwed = 8;

    private readonly Queue<bool> owed = new();
    private bool last;

    /// <summary>Whether the pointer is held in this frame.</summary>
    public bool Next(bool downNow, int presses)
    {
        for (int i = 0; i < presses; i++)
        {
            // Every press needs a frame up before its frame down.
            if (last) Owe(false);
            Owe(true);
        }
        if (downNow != last) Owe(downNow);
        while (owed.Count > MaxOwed) owed.Dequeue();
        return owed.Count > 0 ? owed.Dequeue() : last;
    }

    /// <summary>Forgets the clicks still owed (the demo ended, a menu took the mouse).</summary>
    public void Forget(bool downNow)
    {
        owed.Clear();
        last = downNow;
    }

    private void Owe(bool state)
    {
        owed.Enqueue(state);
        last = state;
    }
}
