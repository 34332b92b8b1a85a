using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Starsign.Tests.Desktop;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Reliability;

/// <summary>
/// A run flown by hand from a script (replay.txt, seed 11, 3000 frames) plays the same every
/// time, and ends where it ended when it was recorded (replay.expected.json).
/// <para>
/// When the game changes on purpose (new tuning, a new rule), the run changes with it: play the
/// run once with STARSIGN_UPDATE_REPLAY=1 set (for example
/// <c>STARSIGN_UPDATE_REPLAY=1 dotnet test --filter ReplayTests</c>); the test then writes the new
/// figures into replay.expected.json beside this file, to be looked at and committed.
/// </para>
/// </summary>
public class ReplayTests
{
    private const int Seed = 11, Frames = 3000;

    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    [Fact]
    public void A_scripted_run_replays_byte_for_byte_and_ends_as_recorded()
    {
        var script = Path.Combine(Here(), "replay.txt");
        var first = Replay(script);
        var second = Replay(script);
        Assert.True(first.AsSpan().SequenceEqual(second), "two replays of the same script and seed gave different dumps");

        var figures = Figures(first);
        var expectedFile = Path.Combine(Here(), "replay.expected.json");
        if (Environment.GetEnvironmentVariable("STARSIGN_UPDATE_REPLAY") == "1")
            File.WriteAllText(expectedFile, figures.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        var expected = JsonNode.Parse(File.ReadAllText(expectedFile))!;
        Assert.Equal(expected.ToJsonString(), figures.ToJsonString());
    }

    private static byte[] Replay(string script)
    {
        var dir = ProgramTests.TempDir();
        var dump = Path.Combine(dir, "out.json");
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --frames {Frames} --seed {Seed} --script {script} --data-dir {dir} --dump {dump}");
        Assert.True(code == 0, stderr);
        return File.ReadAllBytes(dump);
    }

    /// <summary>What the player would notice: the score, the lap, the ship's place, and the progress stored.</summary>
    private static JsonObject Figures(byte[] dump)
    {
        using var doc = JsonDocument.Parse(dump);
        var root = doc.RootElement;
        string? Text(string path) => root.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() == path && o.TryGetProperty("text", out _))
            .Select(o => o.GetProperty("text").GetProperty("value").GetString())
            .FirstOrDefault();
        var settings = new JsonObject();
        foreach (var p in root.GetProperty("settings").EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal))
            settings[p.Name] = p.Value.GetInt32();
        return new JsonObject
        {
            ["frame"] = root.GetProperty("frame").GetInt64(),
            ["score"] = Text(Names.ScoreText),
            ["lap"] = Text("LapText"),
            ["objects"] = root.GetProperty("objects").GetArrayLength(),
            ["settings"] = settings,
        };
    }
}
