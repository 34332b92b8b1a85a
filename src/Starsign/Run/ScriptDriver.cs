using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Scripting;

namespace Starsign.Run;

/// <summary>
/// Plays an input script: before each frame, the commands due for it change the pointer, press
/// the back key, tap controls by object name, or ask for a dump, a screenshot or the end.
/// </summary>
public sealed class ScriptDriver : IInputDriver
{
    private readonly InputScript script;
    private readonly Action<string> dump;
    private readonly Action<string> screenshot;
    private readonly List<ScriptCommand> due = new();

    // Once a script has touched the pointer it holds it, frame after frame, as a finger would;
    // in a window the mouse would otherwise take it back the next frame.
    private bool steering;
    private bool held;
    private System.Numerics.Vector2 at;

    public ScriptDriver(InputScript script, Action<string> dump, Action<string> screenshot)
    {
        this.script = script;
        this.dump = dump;
        this.screenshot = screenshot;
    }

    /// <summary>The world's frame count the script's frame 1 follows: beside a take-over its frames count from the hand-over, as --frames does.</summary>
    public long FrameOrigin { get; init; }

    /// <summary>The last command taken, for the line a fault leaves in the log.</summary>
    public ScriptCommand? LastCommand { get; private set; }

    /// <summary>Set by a "quit" command; the run ends after this frame.</summary>
    public bool QuitAfterFrame { get; private set; }

    public void Drive(World world, ref InputFrame frame)
    {
        due.Clear();
        long frame1 = world.Time.FrameCount + 1 - FrameOrigin;
        if (frame1 < 1) return;
        script.TakeDue((int)Math.Min(int.MaxValue, frame1), due);
        foreach (var c in due)
        {
            LastCommand = c;
            switch (c.Kind)
            {
                case ScriptCommandKind.Click:
                    world.Input.QueueClick(c.Name);
                    break;
                case ScriptCommandKind.Key:
                    frame.BackPressed = true;
                    break;
                case ScriptCommandKind.PointerDown:
                    steering = true;
                    held = true;
                    at = new(c.X, c.Y);
                    break;
                case ScriptCommandKind.PointerMove:
                    steering = true;
                    at = new(c.X, c.Y);
                    break;
                case ScriptCommandKind.PointerUp:
                    steering = true;
                    held = false;
                    break;
                case ScriptCommandKind.Dump:
                    dump(c.Path);
                    break;
                case ScriptCommandKind.Screenshot:
                    screenshot(c.Path);
                    break;
                case ScriptCommandKind.Quit:
                    QuitAfterFrame = true;
                    break;
            }
            // Looking is not playing: a dump keeps no demo away and wakes nothing.
            if (!c.Looks) frame.AnyActivity = true;
        }
        if (steering)
        {
            frame.PointerHeld = held;
            frame.Pointer = at;
        }
    }
}
