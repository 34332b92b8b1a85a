/*
 * Checks the input script from its text to the commands it hands out. InputScript.Parse turns
 * lines of frame number, command and arguments into ordered commands, and TakeDue then gives out
 * those whose frame has come, moving a position that Rewind sets back. Faults surface as a
 * ScriptException that names the file and, for a bad line, its number. InputScript.Load adds the
 * checks on the file itself: that it exists, is a regular file and is not too large.
 */
using Starsign.Scripting;

namespace Starsign.Tests.ProgramLayer;

public class InputScriptTests
{
    /// <summary>
    /// The text mixes what the parser must accept: CRLF and LF endings, tabs and extra spaces, a
    /// note after a command, a command in capitals, an exponent, leading zeros and a last line
    /// without a line break. Two commands share frame 2, two share frame 10 and two share frame 30.
    /// </summary>
    private const string Good =
        "# opening of a test run\r\n" +
        "\r\n" +
        "0 key Escape   # close the options again\r\n" +
        "2\tclick   Start Button \r\n" +
        "2 pointer down -1.25 2e-1\n" +
        "   10 pointer move 0.5 -4\n" +
        "10 pointer up\n" +
        "30 dump out/runs/first dump.json\n" +
        "30 SCREENSHOT shot.png\n" +
        "0031 quit";

    [Fact]
    public void A_good_script_parses_to_its_commands_in_order()
    {
        var script = InputScript.Parse(Good, "run.txt");
        // The last value of each command is its line in the text, and it starts at 3 because the
        // comment and the blank line count too. The key name comes back in lower case, while
        // object and file names keep their case and inner spaces and lose the spaces around them.
        Assert.Equal(
            new ScriptCommand[]
            {
                new(0, ScriptCommandKind.Key, "escape", 0, 0, 3),
                new(2, ScriptCommandKind.Click, "Start Button", 0, 0, 4),
                new(2, ScriptCommandKind.PointerDown, "", -1.25f, 0.2f, 5),
                new(10, ScriptCommandKind.PointerMove, "", 0.5f, -4f, 6),
                new(10, ScriptCommandKind.PointerUp, "", 0, 0, 7),
                new(30, ScriptCommandKind.Dump, "out/runs/first dump.json", 0, 0, 8),
                new(30, ScriptCommandKind.Screenshot, "shot.png", 0, 0, 9),
                new(31, ScriptCommandKind.Quit, "", 0, 0, 10),
            },
            script.Commands);
    }

    [Fact]
    public void Commands_are_handed_out_once_when_their_frame_comes()
    {
        var script = InputScript.Parse(Good, "run.txt");
        var due = new List<ScriptCommand>();

        // Frame 0 was never asked for, yet its command is handed out at frame 1: a command stays
        // due until it is taken, so a skipped frame loses nothing.
        Assert.Equal(1, script.TakeDue(1, due));
        Assert.Equal(0, script.TakeDue(1, due));
        // Both commands of frame 2 come now, and those of frame 10 stay back. TakeDue adds to the
        // list without clearing it, which is why three lines are found in it below.
        Assert.Equal(2, script.TakeDue(9, due));
        Assert.Equal(new[] { 3, 4, 5 }, due.Select(c => c.Line));
        Assert.Equal(5, script.Remaining);

        due.Clear();
        // The frame asked for is included: two commands from frame 10 and two from frame 30. The
        // quit at frame 31 remains, so the script is not finished.
        Assert.Equal(4, script.TakeDue(30, due));
        Assert.Equal(new[] { 6, 7, 8, 9 }, due.Select(c => c.Line));
        Assert.False(script.Finished);
        Assert.Equal(1, script.TakeDue(int.MaxValue, due));
        Assert.True(script.Finished);
        Assert.Equal(0, script.TakeDue(int.MaxValue, due));

        // Rewinding makes the commands due again from the start, so a script can be played a
        // second time without parsing it anew.
        script.Rewind();
        due.Clear();
        Assert.Equal(1, script.TakeDue(0, due));
    }

    [Theory]
    [InlineData("1 jump", "unknown command 'jump'")]
    [InlineData("x click Start", "'x' is not a frame number")]
    [InlineData("1.5 quit", "'1.5' is not a frame number")]
    [InlineData("-1 quit", "frame -1 is negative")]
    [InlineData("99999999999 quit", "frame 99999999999 is too large")]
    [InlineData("5", "a command must follow the frame number")]
    [InlineData("5   # nothing but a note", "a command must follow the frame number")]
    [InlineData("1 click", "click needs the name of an object")]
    [InlineData("1 click #Start", "click needs the name of an object")]
    [InlineData("1 key", "key needs a key name")]
    [InlineData("1 key space", "unknown key 'space'")]
    [InlineData("1 key escape escape", "key takes one key name")]
    [InlineData("1 pointer", "pointer needs down, move or up")]
    [InlineData("1 pointer sideways 1 2", "unknown pointer action 'sideways'")]
    [InlineData("1 pointer down 1", "pointer down needs X and Y")]
    [InlineData("1 pointer move 1 2 3", "pointer move takes X and Y only")]
    [InlineData("1 pointer move NaN 0", "X 'NaN' is not a finite number")]
    [InlineData("1 pointer move 0 Infinity", "Y 'Infinity' is not a finite number")]
    [InlineData("1 pointer down 1e39 0", "X '1e39' is not a finite number")]
    [InlineData("1 pointer down 1,5 0", "X '1,5' is not a finite number")]
    [InlineData("1 pointer up now", "pointer up takes nothing more")]
    [InlineData("1 dump", "dump needs a file")]
    [InlineData("1 screenshot   # later", "screenshot needs a file")]
    [InlineData("1 quit now", "quit takes nothing more")]
    [InlineData("1 dump out\0.json", "the dump file's name holds a NUL character")]
    [InlineData("1 screenshot shots/a\0b.png", "the screenshot file's name holds a NUL character")]
    [InlineData("2 quit", "frame 2 comes after frame 4")]
    public void A_malformed_line_names_the_file_the_line_and_the_fault(string line, string fault)
    {
        // The bad line comes fourth, after a comment, a blank line and a good command at frame 4.
        var text = "# test\n\n4 key escape\n" + line + "\n9 quit\n";
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "runs/bad.txt"));
        Assert.StartsWith("runs/bad.txt:4: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Equal(4, e.LineNumber);
    }

    [Fact]
    public void An_empty_script_has_nothing_to_hand_out()
    {
        var script = InputScript.Parse("\n# only notes\n   \n", "empty.txt");
        Assert.Empty(script.Commands);
        // A script without commands is finished from the start, before any call to TakeDue.
        Assert.True(script.Finished);
    }

    [Fact]
    public void Loading_a_missing_file_names_it()
    {
        using var tmp = new TempFolder();
        var path = tmp["none.txt"];
        var e = Assert.Throws<ScriptException>(() => InputScript.Load(path));
        Assert.Equal(path + ": no such file", e.Message);
        // A fault of the whole file has no line, so the number is 0 and the message goes straight
        // from the path to the fault.
        Assert.Equal(0, e.LineNumber);
    }

    public static TheoryData<string, string> FilesThatAreNotScripts => new()
    {
        { "a pipe", "is not a regular file" },
        { "a device", "is not a regular file" },
        { "a file past 16 MB", "is larger than 16 MB" },
    };

    /// <summary>
    /// The rows need mkfifo and /dev/zero, so the theory is limited to Linux.
    /// </summary>
    [Reliability.LinuxTheory]
    [MemberData(nameof(FilesThatAreNotScripts))]
    public void Only_a_regular_file_of_at_most_16_MB_is_read_as_a_script(string what, string fault)
    {
        using var tmp = new TempFolder();
        var path = what switch
        {
            "a device" => "/dev/zero",
            "a pipe" => MakePipe(tmp["pipe"]),
            _ => tmp["big.txt"],
        };
        if (what == "a file past 16 MB")
        {
            // The file opens with a valid command and is then stretched to one byte past the
            // limit, so its size is the fault to be reported.
            using var big = File.Create(path);
            big.Write("1 quit\n"u8);
            big.SetLength(InputScript.MaxBytes + 1L);
        }

        // Before the check, the pipe waited for a writer forever and the device filled memory.
        var load = Task.Run(() => InputScript.Load(path));
        // WhenAny returns whichever task ends first and does not throw when the load fails, so a
        // hang and a failure can be told apart. The failure itself is read from the task on the
        // next line.
        Assert.True(Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))).Result == load, $"{what}: reading it never ended");
        var e = Assert.IsType<ScriptException>(load.Exception?.InnerException);
        // Only the start of the message is compared: the path, two characters for ': ', and the
        // fault. More detail may follow.
        Assert.Equal($"{path}: {fault}", e.Message[..(path.Length + 2 + fault.Length)]);

        // Exactly at the limit is still a script.
        if (what == "a file past 16 MB")
        {
            // The file is cut back by one byte. The command '1 quit' and its line break take 7
            // bytes, so filling from index 7 with spaces leaves one command and a long blank line.
            using (var fits = File.OpenWrite(path)) fits.SetLength(InputScript.MaxBytes);
            var padded = File.ReadAllBytes(path);
            Array.Fill(padded, (byte)' ', 7, padded.Length - 7);
            File.WriteAllBytes(path, padded);
            Assert.Single(InputScript.Load(path).Commands);
        }
    }

    private static string MakePipe(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mk.WaitForExit();
        // A failed mkfifo stops the test here, before a missing pipe could be mistaken for a
        // refused one.
        Assert.Equal(0, mk.ExitCode);
        return path;
    }
}
