using Starsign.Engine;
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

    public ScriptDriver(InputScript script, Action<string> dump, Action<string> screenshot)
    {
        this.script = script;
        this.dump = dump;
        this.screenshot = screenshot;
    }

    /// <summary>Set by a "quit" command; the run ends after this frame.</summary>
    public bool QuitAfterFrame { get; private set; }

    public void Drive(World world, ref InputFrame frame)
    {
        due.Clear();
        script.TakeDue((int)Math.Min(int.MaxValue, world.Time.FrameCount + 1), due);
        foreach (var c in due)
        {
            switch (c.Kind)
            {
                case ScriptCommandKind.Click:
                    world.Input.QueueClick(c.Name);
                    break;
                case ScriptCommandKind.Key:
                    frame.BackPressed = true;
                    break;
                case ScriptCommandKind.PointerDown:
                    frame.PointerHeld = true;
                    frame.Pointer = new(c.X, c.Y);
                    break;
                case ScriptCommandKind.PointerMove:
                    frame.Pointer = new(c.X, c.Y);
                    break;
                case ScriptCommandKind.PointerUp:
                    frame.PointerHeld = false;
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
            frame.AnyActivity = true;
        }
    }
}
