/*
 * Compares the game's state dumped during a run with the state dumped when its replay is stopped
 * at the same frame, both headless and in the window. Each comparison records a run into a data
 * folder, finds the replay that covers the frame with ReplayHolding, plays it with the same
 * --frames and a script of dumps, and compares the dumps through Game. Other tests check that a
 * script beside a replay may not give input, that frames past its end are refused, and that a
 * script of dumps leaves a live window to the player.
 */
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>A replay is a bug report: it stops at a frame and dumps there what its run had there.</summary>
public class ReplayLookingTests
{
    /// <summary>The recorded load that holds the frame (counted as the dump's "frame" counts).</summary>
    internal static string ReplayHolding(string dataDir, long frame)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(dataDir, ReplayLibrary.FolderName)))
        {
            var r = ReplayFile.Read(file);
            // FrameCount is the count when the load began, so its first recorded frame is the one
            // after. A load with FrameCount 500 and 400 frames holds 501 to 900; frame 500 belongs
            // to the load before it, so two neighbours never both match.
            if (r.Clock.FrameCount < frame && frame <= r.Clock.FrameCount + r.Frames) return file;
        }
        throw new Xunit.Sdk.XunitException($"no replay holds frame {frame}");
    }

    /// <summary>The dump less its screen in words: the game's state, which a replay gives back exactly.</summary>
    internal static string Game(string dumpFile)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dumpFile))!.AsObject();
        // The screen is left out because the viewer draws its own timeline and hints over the
        // game. SceneDrawn compares the part of it that the scene drew.
        node.Remove("screen");
        return node.ToJsonString();
    }

    /// <summary>What the scene itself drew (its images and labels), as the screen in words lists it.</summary>
    internal static string[] SceneDrawn(string dumpFile) =>
        Starsign.Tests.Screen.ScreenDumpTests.ScreenOf(dumpFile).Where(e => e.Path is not null)
            .Select(e => $"{e.What} {e.Path} '{e.Text}' {string.Join(",", e.Rect)}").ToArray();

    [Theory]
    [InlineData("pilot", 2400)]
    [InlineData("script", 900)]
    public void A_replay_dumped_at_frame_N_is_its_run_dumped_at_N(string run, int frame)
    {
        using var tmp = new TempFolder();
        var data = tmp["data"];
        // Both runs look half way with the same line; the run's own input, if any, goes before it.
        var look = $"{frame / 2} dump {tmp["run-half.json"]}\n";
        // For 900 frames the last move comes at 440 and the look at 450, so the lines stay in
        // frame order. The pointer goes down at 200 and is never lifted, so both dumps are taken
        // while it is held.
        var input = run == "script"
            ? $"30 click {Names.StartButton}\n200 pointer down 0 -3.5\n260 pointer move 1.2 -3\n{frame / 2 - 10} pointer move -1 -2.5\n"
            : "";
        File.WriteAllText(tmp["run.txt"], input + look);
        var how = run == "pilot" ? "--autoplay --seed 5" : "--seed 12";
        var (code, _, stderr) = ProgramTests.RunProgram(
            $"--headless {how} --script {tmp["run.txt"]} --frames {frame} --dump {tmp["run.json"]} --data-dir {data}");
        Assert.True(code == 0, stderr);

        // The same line at the same frame, writing to another file so that the run's dump is still
        // there to compare with. The input lines are left out: the replay brings its own.
        File.WriteAllText(tmp["look.txt"], look.Replace("run-half", "replay-half"));
        // Chosen by the last frame, but the load must also reach back to the half-way one, 1200 or
        // 450, or the second comparison has no dump to read.
        var replay = ReplayHolding(data, frame);
        var (rcode, stdout, rerr) = ProgramTests.RunProgram(
            $"--headless --replay {replay} --frames {frame} --dump {tmp["replay.json"]} --script {tmp["look.txt"]}");
        Assert.True(rcode == 0, rerr + stdout);
        Assert.StartsWith("replay verified", stdout.Trim());
        Assert.Equal(Game(tmp["run.json"]), Game(tmp["replay.json"]));
        Assert.Equal(Game(tmp["run-half.json"]), Game(tmp["replay-half.json"]));
    }

    [Theory]
    [InlineData("7 click StartButton", "not '7 click StartButton'")]
    [InlineData("7 pointer down 0 0", "may only look")]
    public void Beside_a_replay_a_script_may_only_look(string line, string says)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp["s.txt"], $"3 dump {tmp["d.json"]}\n{line}\n");
        // This sample is of version 9.9.9 and would be refused with status 2 as well. Only the two
        // checks on stderr show that the script was the reason.
        ReplayFile.Write(ReplayFileTests.Sample(), tmp["r.ssreplay"]);
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --replay {tmp["r.ssreplay"]} --script {tmp["s.txt"]}");
        Assert.Equal(2, code);
        Assert.Contains(says, stderr);
        Assert.Contains("s.txt:2:", stderr);
    }

    [Fact]
    public void A_frame_outside_the_replay_is_refused_with_the_frames_it_has()
    {
        var dir = ProgramTests.TempDir();
        Assert.Equal(0, ProgramTests.RunProgram($"--headless --autoplay --seed 2 --frames 400 --data-dir {dir}").code);
        var file = Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName)).Single();
        // The run recorded 400 frames, so 401 is the first one past the end.
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --replay {file} --frames 401");
        Assert.Equal(2, code);
        Assert.Contains("this replay plays frames 1 to 400", stderr);
    }
}

/// <summary>The same in the window: the replay stops on frame N, dumps it and takes its picture.</summary>
[Collection(WindowCollection.Name)]
public class ReplayLookingWindowTests
{
    [WindowFact]
    public void A_replay_in_the_window_stops_on_frame_N_with_the_runs_dump_and_a_picture_of_it()
    {
        using var tmp = new TempFolder();
        const int frame = 700;
        File.WriteAllText(tmp["run.txt"], $"{frame / 2} dump {tmp["run-half.json"]}\n");
        var (code, _, stderr) = ProgramTests.RunProgram(
            $"--headless --autoplay --seed 5 --script {tmp["run.txt"]} --frames {frame} --dump {tmp["run.json"]} --data-dir {tmp["data"]}");
        Assert.True(code == 0, stderr);
        var replay = ReplayLookingTests.ReplayHolding(tmp["data"], frame);

        File.WriteAllText(tmp["look.txt"], $"{frame / 2} dump {tmp["window-half.json"]}\n");
        // Without --headless this opens the real window. It gets a data folder of its own, so that
        // viewing does not mix with the folder the replay was recorded into.
        var (wcode, wout, werr) = ProgramTests.RunProgram(
            $"--replay {replay} --frames {frame} --mute --script {tmp["look.txt"]} --dump {tmp["window.json"]} --screenshot {tmp["frame.png"]} --data-dir {tmp["viewer"]}");
        Assert.True(wcode == 0, werr + wout);
        Assert.Equal(ReplayLookingTests.Game(tmp["run.json"]), ReplayLookingTests.Game(tmp["window.json"]));
        Assert.Equal(ReplayLookingTests.Game(tmp["run-half.json"]), ReplayLookingTests.Game(tmp["window-half.json"]));
        // The scene draws the same; over it the viewer draws its own timeline and hints.
        Assert.Equal(ReplayLookingTests.SceneDrawn(tmp["run.json"]), ReplayLookingTests.SceneDrawn(tmp["window.json"]));
        // The size only shows that a picture of some substance was written; what is in it is not
        // checked.
        Assert.True(new FileInfo(tmp["frame.png"]).Length > 1000, "no picture of the frame");
    }
}

/// <summary>A script that only looks leaves the window's real input to the player.</summary>
[Collection(WindowCollection.Name)]
public class LookingScriptWindowTests
{
    [WindowFact]
    public void A_person_plays_while_a_script_of_dumps_watches()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp["look.txt"], $"1 dump {tmp["first.json"]}\n");
        // The frame limit is far beyond what the test needs, so the window stays open until Close
        // is called below.
        using var game = new GameWindow(ProgramTests.TempDir(), "--mute", "--data-dir", tmp["data"], "--frames", "100000", "--script", tmp["look.txt"]);
        game.MoveMouseTo(game.WindowPointOf(new System.Numerics.Vector2(0, -2.25f)));
        // A click that starts nothing is tried again, up to six times, with a wait after each for
        // the run to announce itself. The condition is read again before every click, so none is
        // sent once the run has started.
        for (int i = 0; i < 6 && !game.Said.Contains("InitSinglePlayer2"); i++)
        {
            game.Click(0.1);
            GameWindow.Until(() => game.Said.Contains("InitSinglePlayer2"), 4);
        }
        Assert.True(game.Said.Contains("InitSinglePlayer2"), "the player's click did not start the run: " + game.Said);
        Assert.True(File.Exists(tmp["first.json"]), "the script did not look");
        Assert.True(game.Close() == 0, game.Said);
    }
}
