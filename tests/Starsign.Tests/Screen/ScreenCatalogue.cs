using System.Numerics;
using System.Text.Json;
using Starsign.Settings;
using Starsign.Tests.Desktop;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Screen;

/// <summary>
/// The screens a player meets, each reached in the real window as a player or a script would
/// reach it, and taken as the dump's screen in words and a picture of the window. With
/// STARSIGN_SHEET_DIR set, the pictures are kept there too, for the sheet of screens.
/// </summary>
internal static class ScreenCatalogue
{
    public static readonly string[] States =
    [
        "start screen", "summary after a loss", "summary after a quit", "pause menu", "advert",
        "options", "stats", "controls", "practice", "records", "replays", "practice with the trainer", "the hit map", "a replay in a fight",
        "a replay on lap 2", "demo", "a run with a ghost",
    ];

    public sealed record Taken(string Dump, string Picture, string Said);

    // The run parks the ship where it starts: the field wins in a minute or so.
    private const string Parked = "60 click StartButton\n";

    public static Taken Take(string state, string dir)
    {
        var data = Path.Combine(dir, "data");
        var dump = Path.Combine(dir, "screen.json");
        var picture = Path.Combine(dir, "screen.png");
        string[] Looks(params string[] more) => [.. more, "--mute", "--seed", "3", "--data-dir", data, "--dump", dump, "--screenshot", picture];
        string said;
        switch (state)
        {
            case "start screen":
                said = InWindow(dir, Looks(), w => Thread.Sleep(2500));
                break;
            case "summary after a loss":
                said = Scripted(dir, Parked, LostAndBack(dir, Parked), Looks());
                break;
            case "summary after a quit":
                said = Scripted(dir, Parked + $"400 click {Names.PauseButton}\n430 click {Names.QuitToTitleButton}\n460 click {Names.QuitYesButton}\n", 760, Looks());
                break;
            case "pause menu":
                said = Scripted(dir, Parked + $"400 click {Names.PauseButton}\n", 460, Looks());
                break;
            case "advert":
                // Every fourth reload shows the advert first.
                Store(data, ("AdCount", 3));
                said = Scripted(dir, Parked, LostAndBack(dir, Parked), Looks());
                break;
            case "options":
                said = Scripted(dir, $"60 click {"OptionsButton"}\n", 160, Looks());
                break;
            case "stats":
                said = Scripted(dir, $"60 click {"StatsButton"}\n", 160, Looks());
                break;
            case "controls":
                said = InWindow(dir, Looks(), w =>
                {
                    Thread.Sleep(1500);
                    ClickOn(w, dir, "OptionsButton", null);
                    Thread.Sleep(1200);
                    ClickOn(w, dir, Names.ControlsButton, "OptionsButton");
                    Thread.Sleep(800);
                });
                break;
            case "practice":
                Store(data, ("Boss0", 1), ("Boss1", 1), ("Boss2", 1), ("Boss3", 1));
                said = InWindow(dir, Looks(), w =>
                {
                    Thread.Sleep(1500);
                    w.X.Tap("x");
                    Thread.Sleep(1000);
                });
                break;
            case "records":
                said = InWindow(dir, Looks(), w =>
                {
                    Thread.Sleep(1500);
                    ClickOn(w, dir, "StatsButton", null);
                    Thread.Sleep(1200);
                    w.X.Tap("r");
                    Thread.Sleep(1000);
                });
                break;
            case "replays":
                said = InWindow(dir, Looks(), w =>
                {
                    Thread.Sleep(1500);
                    ClickOn(w, dir, Names.ReplaysButton, null);
                    Thread.Sleep(1000);
                });
                break;
            case "practice with the trainer":
                said = Run(dir, [.. Looks(), "--practice", "Aries", "--trainer", "--autoplay", "--frames", "420"]);
                break;
            case "the hit map":
                // The map comes up when the boss's explosion has played out after the fight (a hit then
                // slows the game, so its frame is not known before) and stays a few seconds for the pilot.
                said = InWindow(dir, [.. Looks(), "--practice", "Aries", "--trainer", "--autoplay"], w =>
                {
                    Assert.True(GameWindow.Until(() => w.Said.Contains("practice: the hit map of Aries"), 90), w.Said);
                    Thread.Sleep(1000);
                });
                break;
            case "a replay on lap 2":
                said = LapTwo(dir, Looks());
                break;
            case "a replay in a fight":
                // The committed run of the pilot, six lives at the bottom, a boss on the field.
                said = Run(dir, [.. Looks(), "--replay", CommittedReplay(), "--frames", "1500"]);
                break;
            case "a run with a ghost":
                // The committed run of the pilot races another of its runs: the outline and the figure by the lap.
                said = Run(dir, [.. Looks(), "--autoplay", "--ghost", CommittedReplay(), "--frames", "1500"]);
                break;
            case "demo":
                // The demo comes after a minute on the start screen with nobody there.
                said = InWindow(dir, Looks(), w => Thread.Sleep(68_000));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "not in the catalogue");
        }
        Assert.True(File.Exists(dump) && File.Exists(picture), $"{state}: no dump or picture\n{said}");
        if (Environment.GetEnvironmentVariable("STARSIGN_SHEET_DIR") is { Length: > 0 } sheet)
        {
            Directory.CreateDirectory(sheet);
            File.Copy(picture, Path.Combine(sheet, state.Replace(' ', '-') + ".png"), overwrite: true);
            File.Copy(dump, Path.Combine(sheet, state.Replace(' ', '-') + ".json"), overwrite: true);
        }
        return new Taken(dump, picture, said);
    }

    /// <summary>
    /// The frame, a little after the parked run is lost and the start screen is back with its
    /// summary, found headless first: the window plays the same seed and script the same way.
    /// </summary>
    private static int LostAndBack(string dir, string script)
    {
        var looks = Path.Combine(dir, "looks");
        Directory.CreateDirectory(looks);
        var file = Path.Combine(dir, "find.txt");
        const int every = 100, last = 15_000;
        var lines = new System.Text.StringBuilder(script);
        for (int f = 600; f <= last; f += every) lines.Append(f).Append(" dump ").Append(Path.Combine(looks, f + ".json")).Append('\n');
        File.WriteAllText(file, lines.ToString());
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames {last} --seed 3 --data-dir {Path.Combine(dir, "finding")} --script {file}", timeoutSeconds: 240);
        Assert.True(code == 0, stderr + stdout);
        for (int f = 600; f <= last; f += every)
            if (ScreenDumpTests.ScreenOf(Path.Combine(looks, f + ".json")).Any(e => e.What == "summary")) return f + 200;
        throw new InvalidOperationException($"the parked run was not lost in {last} frames");
    }

    /// <summary>
    /// A replay watched on the second lap, twelve lives along the bottom: the pilot's practice of
    /// lap 2's Aries (its run from the start recorded with it), sought on the timeline with the
    /// mouse to a moment of that fight and paused there.
    /// </summary>
    private static string LapTwo(string dir, string[] looks)
    {
        var data = Path.Combine(dir, "flown");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --practice Aries --lap 2 --autoplay --seed 3 --frames 600 --data-dir {data}", timeoutSeconds: 240);
        Assert.True(code == 0, stderr + stdout);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays", "practice")));
        var taken = System.Text.RegularExpressions.Regex.Match(stdout, @"taken over at frame (\d+)");
        Assert.True(taken.Success, stdout);
        int frame = int.Parse(taken.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 200;
        int frames = int.Parse(taken.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 600;
        return InWindow(dir, [.. looks, "--replay", replay], w =>
        {
            Thread.Sleep(1500);
            // The timeline runs along the canvas from x 12, 246 wide, at y 428.
            float x = 12 + 246f * frame / frames;
            var (ww, wh) = w.Size();
            var view = Starsign.Desktop.ViewMapping.For(ww, wh);
            w.MoveMouseTo(new Vector2(view.OffsetX + x * view.Scale, view.OffsetY + 429 * view.Scale));
            Thread.Sleep(100);
            w.Click(0.05);
            Assert.True(GameWindow.Until(() => w.Said.Contains("replay: to frame"), 60), w.Said);
            w.X.Tap("space");
            Thread.Sleep(1200);
        });
    }

    private static string CommittedReplay([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "autoplay-run.ssreplay"));

    /// <summary>Progress stored before the game starts, as a player's earlier sessions left it.</summary>
    private static void Store(string data, params (string Key, int Value)[] values)
    {
        var store = SettingsStore.Open(data, _ => { });
        foreach (var (key, value) in values) store.SetInt(key, value);
        (store as IDisposable)?.Dispose();
    }

    private static string Run(string dir, string[] args)
    {
        var (code, stdout, stderr) = ProgramTests.RunProgram(string.Join(' ', args.Select(a => a.Contains(' ') ? $"\"{a}\"" : a)), timeoutSeconds: 240);
        Assert.True(code == 0, stderr + stdout);
        return stdout + stderr;
    }

    private static string Scripted(string dir, string script, int frames, string[] looks)
    {
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        return Run(dir, [.. looks, "--script", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    private static string InWindow(string dir, string[] args, Action<GameWindow> reach)
    {
        using var w = new GameWindow(dir, args);
        reach(w);
        Assert.Equal(0, w.Close());
        return w.Said;
    }

    /// <summary>Clicks a scene button where the scene puts it (a panel's button once its panel has slid in).</summary>
    private static void ClickOn(GameWindow w, string dir, string name, string? after)
    {
        var at = WhereIs(dir, name, after);
        w.MoveMouseTo(w.WindowPointOf(at));
        Thread.Sleep(100);
        w.Click(0.08);
    }

    private static Vector2 WhereIs(string dir, string name, string? after)
    {
        var look = Path.Combine(dir, "where.json");
        var script = Path.Combine(dir, "where.txt");
        File.WriteAllText(script, after is null ? "" : $"30 click {after}\n");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 150 --seed 3 --data-dir {Path.Combine(dir, "where")} --script {script} --dump {look}");
        Assert.True(code == 0, stderr + stdout);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(look));
        var o = doc.RootElement.GetProperty("objects").EnumerateArray().First(e => e.GetProperty("name").GetString() == name);
        var p = o.GetProperty("position");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }
}
