/*
 * Feeds seeded random text to InputScript.Parse and random argument lists to CommandLine.Parse,
 * and fails on any answer that is neither a usable result nor a well-formed refusal. RandomLine
 * builds each script line by drawing from the token tables and carries a running frame number
 * between lines, so that many scripts are in order and get through. Both tests sort their outcomes
 * into counters and end by demanding a minimum of each. Show makes the odd characters readable in
 * the failure messages.
 */
using System.Text;
using Starsign.Cli;
using Starsign.Scripting;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Reliability;

/// <summary>
/// Seeded random scripts and command lines: whatever comes in, the answer is a parsed result or a
/// clear fault (exit status 2 with a message, or "FILE:LINE: what is wrong"), never a crash.
/// </summary>
public class BadInputFuzzTests
{
    private static readonly string[] Frames = ["0", "1", "7", "60", "3000", "2147483647", "2147483648", "99999999999", "-1", "+5", "1.5", "1e3", "0x10", "\u0663", "\uff11", "00012"];
    private static readonly string[] Words = ["click", "CLICK", "Click", "key", "pointer", "dump", "screenshot", "quit", "QUIT", "jump", "", "#"];
    private static readonly string[] Args =
    [
        "down", "move", "up", "UP", "escape", "Escape", "space", "StartButton", "Start Button", "0", "-1.25", "2e-1", "1e39", "-1e39",
        "NaN", "Infinity", "-0", "1,5", "0x1", "\u221e", "out.json", "a/b/c.png", "#note", "\t", "\u00a0", "\u2003", "\0", "\r", "\uFEFF",
        "\ud83d\ude80", "\ud800", "\u0301", "..", "con", new string('x', 300),
    ];

    private static readonly char[] Noise = "09 .-+#e\t\r\u00a0\u2028\u0085\uFEFF\0abcxyzDOWNmove\ud83d\ude80\ud800\u200b,;:\"'\\/".ToCharArray();

    /// <summary>
    /// The empty string has to stay last: RandomLine leaves out the last entry when it wants a real
    /// command, and includes it when it writes a note.
    /// </summary>
    private static readonly string[] WellFormed =
    [
        "click StartButton", "click Start Button", "key escape", "KEY Escape", "pointer down 0 -3.5", "pointer move 1.25 2e-1",
        "pointer move -0 -0", "Pointer Up", "dump out.json", "screenshot shot.png", "quit", "",
    ];

    /// <summary>
    /// Of twelve equal draws, seven give a good line, three a jumble of words, one a blank or note
    /// and one raw noise. Only good lines move the frame on, so the caller must start it at 0 for
    /// each script.
    /// </summary>
    private static string RandomLine(Random rng, ref int frame)
    {
        switch (rng.Next(12))
        {
            case >= 5: // a good line, as a person writes them
                // The step is 0 to 49, so good lines never go back in time, though two may share a
                // frame.
                frame += rng.Next(0, 50);
                return $"{frame} {WellFormed[rng.Next(WellFormed.Length - 1)]}";
            case 4: // a blank line or a note
                return rng.Next(2) == 0 ? "   " : "# " + WellFormed[rng.Next(WellFormed.Length)];
            case 0: // raw noise
            {
                var sb = new StringBuilder();
                for (int i = rng.Next(0, 24); i > 0; i--) sb.Append(Noise[rng.Next(Noise.Length)]);
                return sb.ToString();
            }
            default: // words of the script's own language, in any order and number
            {
                var parts = new List<string> { Frames[rng.Next(Frames.Length)] };
                if (rng.Next(8) > 0) parts.Add(Words[rng.Next(Words.Length)]);
                for (int i = rng.Next(0, 4); i > 0; i--) parts.Add(Args[rng.Next(Args.Length)]);
                // One jumble in four has its first and last parts swapped, so "7 click up" becomes
                // "up click 7". With a single part the swap changes nothing.
                if (rng.Next(4) == 0) (parts[0], parts[^1]) = (parts[^1], parts[0]);
                var gap = rng.Next(6) == 0 ? "\t " : " ";
                return string.Join(gap, parts) + (rng.Next(6) == 0 ? " # said" : "");
            }
        }
    }

    [Fact]
    public void Random_scripts_parse_or_name_the_file_and_line_at_fault()
    {
        var rng = new Random(5150);
        int parsed = 0, refused = 0;
        for (int n = 0; n < 4000; n++)
        {
            var frame = 0;
            // ToArray draws the one to eight lines once and in order. Left lazy, the query would
            // run again at each use, with new random lines and a frame already moved on.
            var lines = Enumerable.Range(0, rng.Next(1, 9)).Select(_ => RandomLine(rng, ref frame)).ToArray();
            var text = string.Join(rng.Next(3) == 0 ? "\r\n" : "\n", lines);
            var where = $"script {n}: {Show(text)}";
            try
            {
                var script = InputScript.Parse(text, "fuzz.txt");
                parsed++;
                var last = 0;
                foreach (var c in script.Commands)
                {
                    Assert.True(c.Line >= 1 && c.Line <= lines.Length, $"{where}: command on line {c.Line}");
                    Assert.True(c.Frame >= last, $"{where}: frames go down");
                    // "1e39" is beyond float's largest value, about 3.4e38, and float parsing
                    // yields infinity for it instead of failing, so the result itself has to be
                    // checked.
                    Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y), $"{where}: a pointer off the map");
                    last = c.Frame;
                }
            }
            catch (ScriptException e)
            {
                refused++;
                Assert.True(e.LineNumber >= 1 && e.LineNumber <= lines.Length, $"{where}: fault on line {e.LineNumber}");
                Assert.StartsWith($"fuzz.txt:{e.LineNumber}: ", e.Message);
                Assert.False(string.IsNullOrWhiteSpace(e.Problem), where);
            }
            catch (Exception e)
            {
                // Failed assertions from the try block land here too and are reported again under
                // their exception type; those in the ScriptException handler go straight out.
                Assert.Fail($"{where}: {e.GetType().Name}: {e.Message}");
            }
        }
        // Both ways out were taken many times, or the fuzz would prove little.
        Assert.True(parsed > 200 && refused > 200, $"{parsed} parsed, {refused} refused");
    }

    [Fact]
    public void Random_command_lines_run_print_or_say_what_is_wrong_with_status_2()
    {
        var dir = ProgramTests.TempDir();
        var good = Path.Combine(dir, "good.txt");
        File.WriteAllText(good, "1 click StartButton\n2 quit\n");
        var bad = Path.Combine(dir, "bad.txt");
        File.WriteAllText(bad, "1 click StartButton\n2 fly away\n");
        string[] tokens =
        [
            "--headless", "--frames", "--seed", "--autoplay", "--data-dir", "--script", "--dump", "--screenshot", "--mute", "--fullscreen",
            "--help", "-h", "-?", "/?", "--version", "--frames=5", "--seed:3", "--FRAMES", "-", "--", "---", "@args.rsp", "[diagram]",
            "0", "1", "-1", "600", "2147483648", "-2147483649", "ten", "1e3", "", " ", "\t", "\u00e9t\u00e9", "\ud83d\ude80", "\0",
            good, bad, dir, Path.Combine(dir, "missing.txt"), Path.Combine(dir, "out.json"),
        ];
        var rng = new Random(8086);
        int run = 0, exit = 0, error = 0;
        for (int n = 0; n < 1500; n++)
        {
            // Zero to six tokens, drawn with repeats, so an option may come twice, lack its value
            // or take another option as its value.
            var args = Enumerable.Range(0, rng.Next(0, 7)).Select(_ => tokens[rng.Next(tokens.Length)]).ToArray();
            var where = $"starsign {string.Join(' ', args.Select(a => "'" + Show(a) + "'"))}";
            CommandLineResult result;
            try
            {
                result = CommandLine.Parse(args);
            }
            catch (Exception e)
            {
                Assert.Fail($"{where}: {e.GetType().Name}: {e.Message}");
                // Assert.Fail throws, but the compiler does not count on that: without this
                // return, result would be unassigned at the switch.
                return;
            }
            switch (result.Outcome)
            {
                // A Run outcome is only inspected, and no game is started from it.
                case CommandLineOutcome.Run:
                    run++;
                    Assert.NotNull(result.Options);
                    Assert.Equal(0, result.ExitCode);
                    if (result.Options!.Script is not null) Assert.NotNull(result.Options.Input);
                    break;
                case CommandLineOutcome.Exit:
                    exit++;
                    Assert.False(string.IsNullOrWhiteSpace(result.Text), where);
                    Assert.Equal(0, result.ExitCode);
                    break;
                case CommandLineOutcome.Error:
                    error++;
                    Assert.True(result.ExitCode == 2, where);
                    Assert.False(string.IsNullOrWhiteSpace(result.Text), $"{where}: refused without a word");
                    break;
                default:
                    Assert.Fail($"{where}: outcome {result.Outcome}");
                    break;
            }
        }
        Assert.True(run > 50 && exit > 50 && error > 50, $"{run} runs, {exit} exits, {error} errors");
    }

    private static string Show(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s) sb.Append(c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
