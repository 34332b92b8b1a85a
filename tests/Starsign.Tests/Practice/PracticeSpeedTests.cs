/*
 * Checks that a practice's speed changes the pacing and not the run itself. The first test runs
 * the program headless at two speeds, compares the scene dumps and then verifies the recorded
 * replay. The others work in process, on the command line's refusals, on the director's speed as
 * runs begin and end, and on the switch that steps through the speeds.
 */
using System.Text.Json.Nodes;
using Starsign.Cli;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Practice;

/// <summary>The practice's game speed: the window's pacing, recorded with the practice and never a run of the player's.</summary>
public class PracticeSpeedTests
{
    [Fact]
    public void A_practice_at_half_speed_plays_as_one_at_full_speed_records_its_speed_and_verifies()
    {
        using var tmp = new TempFolder();
        var dumps = new List<JsonNode>();
        foreach (var speed in new[] { 50, 100 })
        {
            // Each speed gets its own data folder, so the practice replays found later can be told
            // apart by the speed that made them.
            var data = tmp[$"data{speed}"];
            var (code, _, stderr) = ProgramTests.RunProgram($"--headless --practice Leo --speed {speed} --seed 4 --autoplay --frames 600 --dump {tmp[$"p{speed}.json"]} --data-dir {data}");
            Assert.True(code == 0, stderr);
            var dump = JsonNode.Parse(File.ReadAllText(tmp[$"p{speed}.json"]))!;
            // Dumps are added in loop order: index 0 is speed 50 and index 1 is speed 100.
            dumps.Add(dump);
        }
        // Each frame is the same 1/60 s at any speed: the same run, frame for frame.
        Assert.Equal(dumps[1]["objects"]!.ToJsonString(), dumps[0]["objects"]!.ToJsonString());
        Assert.Equal(dumps[1]["frame"]!.ToJsonString(), dumps[0]["frame"]!.ToJsonString());

        var file = Assert.Single(Directory.GetFiles(PracticeLaunch.FolderIn(tmp["data50"])));
        var replay = ReplayFile.Read(file);
        Assert.Equal(50, PracticeRules.RecordedSpeed(replay.Settings));
        // Full speed is recorded by leaving the key out, so its presence marks a slowed practice.
        Assert.DoesNotContain(Directory.GetFiles(PracticeLaunch.FolderIn(tmp["data100"])).Select(ReplayFile.Read),
            r => r.Settings.Any(kv => kv.Key == PracticeRules.SpeedKey));
        // No speed is passed here: the replay must verify from what it carries.
        var (vcode, stdout, verr) = ProgramTests.RunProgram($"--headless --replay {file}");
        Assert.True(vcode == 0, verr + stdout);
    }

    [Theory]
    [InlineData("--practice Leo --speed 60", "--speed: 60 is not a game speed (100, 75 or 50)")]
    [InlineData("--speed 50", "--speed: is for practice runs")]
    [InlineData("--daily 2027-01-03 --speed 75", "--speed: is for practice runs")]
    public void A_speed_outside_a_practice_or_off_the_list_is_refused(string args, string says)
    {
        var result = CommandLine.Parse(args.Split(' '));
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        Assert.Contains(says, result.Text);
    }

    [Fact]
    public void Only_a_practice_flown_goes_slower_and_the_players_run_after_it_is_at_full_speed()
    {
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var director = RunDirector.Of(world);
        var source = RecordingTests.SessionReplays[0];
        // The take-over is 30 frames after the source's START, and the speed is a percentage, so
        // 75 becomes a GameSpeed of 0.75.
        var run = new PracticeRun(new PracticeStart(source, source.RunStartFrame + 30, PracticeStart.FromYourRun), trainer: false, speed: 75);
        run.Begin(world);
        Assert.Equal(0.75, director.GameSpeed);
        Assert.Equal(75, PracticeRules.Speed(world));

        // Going back to the start must reset both the director's pace and the speed the rules read
        // from the world.
        director.BackToStart(StarsignGame.FirstScene);
        Assert.Equal(1.0, director.GameSpeed);
        Assert.Equal(100, PracticeRules.Speed(world));

        // A practice replay watched plays at the usual speed, though it carries its own.
        director.Enter(RunKind.Replay, [new(PracticeRules.SpeedKey, 50)], scene: StarsignGame.FirstScene);
        // Here the two values part: the rules still read 50 from the replay's settings, while the
        // director paces at 1.0.
        Assert.Equal(1.0, director.GameSpeed);
        Assert.Equal(50, PracticeRules.Speed(world));
    }

    [Fact]
    public void The_speed_switch_goes_down_the_list_and_round()
    {
        var choice = new TrainerChoice();
        // The starting speed is kept as the first entry, so three steps give four values and the
        // last one shows the wrap from 50 to 100.
        var seen = new List<int> { choice.Speed };
        for (int i = 0; i < 3; i++)
        {
            choice.NextSpeed();
            seen.Add(choice.Speed);
        }
        Assert.Equal([100, 75, 50, 100], seen);
    }
}
