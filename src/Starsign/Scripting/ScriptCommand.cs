namespace Starsign.Scripting;

public enum ScriptCommandKind
{
    /// <summary>Fires the action of the control on the object named <see cref="ScriptCommand.Name"/>, as a tap would.</summary>
    Click,
    /// <summary>Presses a key for one frame; <see cref="ScriptCommand.Name"/> is the key ("escape").</summary>
    Key,
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>Writes the scene dump to <see cref="ScriptCommand.Path"/>.</summary>
    Dump,
    /// <summary>Saves a picture of the window to <see cref="ScriptCommand.Path"/> (window only).</summary>
    Screenshot,
    Quit,
}

/// <summary>
/// One line of an input script. <see cref="Name"/> is the object name for click, the key name for
/// key (always lower case), the file for dump and screenshot, and empty otherwise. X and Y are
/// world units for pointer down and move, 0 otherwise. <see cref="Line"/> counts from 1.
/// </summary>
public sealed record ScriptCommand(int Frame, ScriptCommandKind Kind, string Name, float X, float Y, int Line)
{
    /// <summary>The file of a dump or screenshot command.</summary>
    public string Path => Name;

    /// <summary>A line that only looks at the game (dump, screenshot) or ends it: no input.</summary>
    public bool Looks => Kind is ScriptCommandKind.Dump or ScriptCommandKind.Screenshot or ScriptCommandKind.Quit;

    /// <summary>The command as a script line would say it ("40 click StartButton").</summary>
    public string Said => Kind switch
    {
        ScriptCommandKind.Click => $"{Frame} click {Name}",
        ScriptCommandKind.Key => $"{Frame} key {Name}",
        ScriptCommandKind.PointerDown => FormattableString.Invariant($"{Frame} pointer down {X} {Y}"),
        ScriptCommandKind.PointerMove => FormattableString.Invariant($"{Frame} pointer move {X} {Y}"),
        ScriptCommandKind.PointerUp => $"{Frame} pointer up",
        ScriptCommandKind.Dump => $"{Frame} dump {Name}",
        ScriptCommandKind.Screenshot => $"{Frame} screenshot {Name}",
        _ => $"{Frame} quit",
    };
}
