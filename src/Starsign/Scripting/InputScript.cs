using System.Globalization;

namespace Starsign.Scripting;

/// <summary>
/// Timed input for a run, one command a line: <c>FRAME COMMAND ARGS</c>. <c>#</c> starts a comment
/// (a whole line or the rest of one); blank lines are skipped.
/// <list type="bullet">
/// <item>Frames count from 1: frame 1 is the first frame the game runs. A command at frame 0 is due
/// at the first frame too. Frame numbers must not go down from one line to the next; commands on
/// the same frame apply in file order.</item>
/// <item><c>click NAME</c> takes the rest of the line as the object's name, so names with spaces
/// work (<c>click Start Button</c>). <c>dump FILE</c> and <c>screenshot FILE</c> take the rest of
/// the line as the file.</item>
/// <item><c>key escape</c>, <c>pointer down X Y</c>, <c>pointer move X Y</c>, <c>pointer up</c>,
/// <c>quit</c>. X and Y are world units, written with a dot (<c>-1.25</c>, <c>2e-1</c>), finite.</item>
/// <item>Command and key words may be written in any case; names and files are kept as written.</item>
/// </list>
/// </summary>
public sealed class InputScript
{
    private readonly ScriptCommand[] commands;
    private int next;

    private InputScript(string fileName, ScriptCommand[] commands)
    {
        FileName = fileName;
        this.commands = commands;
    }

    public string FileName { get; }

    public IReadOnlyList<ScriptCommand> Commands => commands;

    /// <summary>Commands not handed out yet.</summary>
    public int Remaining => commands.Length - next;

    public bool Finished => next >= commands.Length;

    /// <summary>
    /// True when every line only looks at the game or ends it (<c>dump</c>, <c>screenshot</c>,
    /// <c>quit</c>): such a script leaves the input to whoever plays.
    /// </summary>
    public bool OnlyLooks => FirstInput is null;

    /// <summary>The first line that drives the game, or null.</summary>
    public ScriptCommand? FirstInput => Array.Find(commands, c => !c.Looks) is { } c ? c : null;

    /// <summary>
    /// Appends to <paramref name="into"/>, in file order, every command not taken yet whose frame is
    /// at most <paramref name="frame"/>; returns how many were added. Allocates nothing.
    /// </summary>
    public int TakeDue(int frame, List<ScriptCommand> into)
    {
        var start = next;
        while (next < commands.Length && commands[next].Frame <= frame) into.Add(commands[next++]);
        return next - start;
    }

    /// <summary>Starts handing out commands from the first line again.</summary>
    public void Rewind() => next = 0;

    /// <summary>Reads and parses a script file; a missing or unreadable file is a <see cref="ScriptException"/> too.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) throw new ScriptException(path, 0, "is a folder, not a script file");
            if (!File.Exists(path)) throw new FileNotFoundException();
            // A device or a pipe would be read forever or wait for a writer that never comes.
            if (!FileKind.IsRegularFile(path)) throw new ScriptException(path, 0, "is not a regular file (a device, a pipe or a socket)");
            text = ReadAtMost(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new ScriptException(path, 0, "no such file");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ScriptException(path, 0, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException(path, 0, "cannot be read (" + e.Message.TrimEnd('.') + ")");
        }

        return Parse(text, path);
    }

    /// <summary>The largest script read: far beyond any hand-written or recorded one.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static string ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > limit) throw new ScriptException(path, 0, $"is larger than {limit / (1024 * 1024)} MB, the most a script may be");
        }
        bytes.Position = 0;
        // As File.ReadAllText: UTF-8 unless a byte-order mark says otherwise.
        using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Parses a whole script; the first malformed line throws a <see cref="ScriptException"/>.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        var lastFrame = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i];
            if (i == 0 && line.StartsWith('\uFEFF')) line = line[1..];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;

            var command = ParseLine(line, fileName, lineNumber);
            if (command.Frame < lastFrame)
                throw new ScriptException(fileName, lineNumber,
                    $"frame {command.Frame} comes after frame {lastFrame}; frame numbers must not go down");
            lastFrame = command.Frame;
            list.Add(command);
        }

        return new InputScript(fileName, list.ToArray());
    }

    private static ScriptCommand ParseLine(string line, string file, int lineNumber)
    {
        ScriptException Fault(string problem) => new(file, lineNumber, problem);

        var frameText = NextToken(ref line);
        var frame = ParseFrame(frameText) ?? throw Fault(FrameProblem(frameText));

        var word = NextToken(ref line);
        if (word.Length == 0) throw Fault("a command must follow the frame number");
        var rest = line;

        switch (word.ToLowerInvariant())
        {
            case "click":
                if (rest.Length == 0) throw Fault("click needs the name of an object");
                return new ScriptCommand(frame, ScriptCommandKind.Click, rest, 0, 0, lineNumber);

            case "key":
            {
                var key = NextToken(ref rest);
                if (key.Length == 0) throw Fault("key needs a key name (escape)");
                if (!key.Equals("escape", StringComparison.OrdinalIgnoreCase)) throw Fault($"unknown key '{key}' (the only key is escape)");
                if (rest.Length > 0) throw Fault($"key takes one key name, found more: '{rest}'");
                return new ScriptCommand(frame, ScriptCommandKind.Key, "escape", 0, 0, lineNumber);
            }

            case "pointer":
            {
                var action = NextToken(ref rest);
                switch (action.ToLowerInvariant())
                {
                    case "down":
                    case "move":
                    {
                        var what = "pointer " + action.ToLowerInvariant();
                        var xText = NextToken(ref rest);
                        var yText = NextToken(ref rest);
                        if (yText.Length == 0) throw Fault($"{what} needs X and Y");
                        if (rest.Length > 0) throw Fault($"{what} takes X and Y only, found more: '{rest}'");
                        var x = ParseNumber(xText) ?? throw Fault($"{what}: X '{xText}' is not a finite number");
                        var y = ParseNumber(yText) ?? throw Fault($"{what}: Y '{yText}' is not a finite number");
                        var kind = what == "pointer down" ? ScriptCommandKind.PointerDown : ScriptCommandKind.PointerMove;
                        return new ScriptCommand(frame, kind, "", x, y, lineNumber);
                    }
                    case "up":
                        if (rest.Length > 0) throw Fault($"pointer up takes nothing more, found '{rest}'");
                        return new ScriptCommand(frame, ScriptCommandKind.PointerUp, "", 0, 0, lineNumber);
                    case "":
                        throw Fault("pointer needs down, move or up");
                    default:
                        throw Fault($"unknown pointer action '{action}' (down, move or up)");
                }
            }

            case "dump":
                if (rest.Length == 0) throw Fault("dump needs a file");
                if (rest.Contains('\0')) throw Fault("the dump file's name holds a NUL character");
                if (OutputFile.Problem(rest) is { } unfitDump) throw Fault("dump: " + unfitDump);
                return new ScriptCommand(frame, ScriptCommandKind.Dump, rest, 0, 0, lineNumber);

            case "screenshot":
                if (rest.Length == 0) throw Fault("screenshot needs a file");
                if (rest.Contains('\0')) throw Fault("the screenshot file's name holds a NUL character");
                if (OutputFile.PictureProblem(rest) is { } unfitShot) throw Fault("screenshot: " + unfitShot);
                return new ScriptCommand(frame, ScriptCommandKind.Screenshot, rest, 0, 0, lineNumber);

            case "quit":
                if (rest.Length > 0) throw Fault($"quit takes nothing more, found '{rest}'");
                return new ScriptCommand(frame, ScriptCommandKind.Quit, "", 0, 0, lineNumber);

            default:
                throw Fault($"unknown command '{word}' (click, key, pointer, dump, screenshot, quit)");
        }
    }

    /// <summary>Cuts the first whitespace-separated word off <paramref name="text"/>; the rest is trimmed.</summary>
    private static string NextToken(ref string text)
    {
        var end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        var token = text[..end];
        text = text[end..].TrimStart();
        return token;
    }

    private static int? ParseFrame(string text)
    {
        if (text.Length == 0) return null;
        foreach (var c in text)
            if (c is < '0' or > '9') return null;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : null;
    }

    private static string FrameProblem(string text)
    {
        if (text.Length > 1 && text[0] == '-' && text.Skip(1).All(char.IsAsciiDigit))
            return $"frame {text} is negative; frames count from 1";
        if (text.All(char.IsAsciiDigit))
            return $"frame {text} is too large (at most {int.MaxValue})";
        return $"'{text}' is not a frame number";
    }

    private static float? ParseNumber(string text)
    {
        if (text.Length == 0) return null;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
    }
}
