/*
 * Takes one run through the real program from mouse to replay list. The first window is played
 * with real pointer events and closed in mid-run; its replay is then read, verified by a headless
 * launch, and watched from the list in a second window on the same data folder. The order matters,
 * since each stage uses the file the one before left behind. Progress is followed through the text
 * the window prints, and a second test covers a file that cannot be played.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Replays;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Replays;

/// <summary>A player's run in the real window, with real mouse events, recorded, verified and watched.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    [WindowFact]
    public void Real_clicks_make_a_run_whose_replay_verifies_and_the_list_plays_it()
    {
        // Both windows share this folder, so the second one lists what the first recorded.
        var data = ProgramTests.TempDir();
        using (var game = new GameWindow(ProgramTests.TempDir(), "--mute", "--data-dir", data, "--frames", "100000"))
        {
            // START, pressed again if it came before the curtain had lifted.
            game.MoveMouseTo(game.WindowPointOf(new Vector2(0, -2.25f)));
            // The wait follows each press, and the output is checked before the next, so no extra
            // click falls into a run that has begun.
            for (int i = 0; i < 6 && !game.Said.Contains("InitSinglePlayer2"); i++)
            {
                game.Click(0.1);
                GameWindow.Until(() => game.Said.Contains("InitSinglePlayer2"), 4);
            }
            Assert.True(game.Said.Contains("InitSinglePlayer2"), game.Said);
            // Put a finger on the ship and sweep it from side to side.
            game.MoveMouseTo(game.WindowPointOf(new Vector2(0, -3.5f)));
            GameWindow.XDoTool("mousedown", "1");
            // The sine's angle runs from 0 to about 6.7, a little over one full turn, so the
            // pointer goes to 1.5 on one side, to -1.5 on the other, and back past the middle.
            for (int i = 0; i <= 40; i++)
            {
                game.MoveMouseTo(game.WindowPointOf(new Vector2(1.5f * MathF.Sin(i / 6f), -3.3f)));
                // Spreads the 41 positions over more than a second and a half, so that the window
                // can draw frames between them and see the pointer in different places.
                Thread.Sleep(40);
            }
            GameWindow.XDoTool("mouseup", "1");
            Assert.True(game.Close() == 0, game.Said);
        }

        var folder = Path.Combine(data, ReplayLibrary.FolderName);
        var file = Assert.Single(Directory.GetFiles(folder));
        // The window was closed while the ship still flew, and the file's name has to say so.
        Assert.EndsWith("-unfinished.ssreplay", file);
        var replay = ReplayFile.Read(file);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Down);
        // A busy machine draws fewer frames, so fewer places of the sweep are seen; some are.
        int moves = replay.Events.Count(e => e.Kind == ReplayEventKind.Move);
        Assert.True(moves >= 3, $"only {moves} moves of the sweep were recorded in {replay.Frames} frames");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {file}");
        Assert.True(code == 0, stdout + stderr);
        Assert.Equal($"replay verified: {replay.Frames} frames, score {replay.Score}", stdout.Trim());

        using var again = new GameWindow(ProgramTests.TempDir(), "--mute", "--data-dir", data, "--frames", "100000");
        again.MoveMouseTo(again.WindowPointOf(new Vector2(0, -4.3f)));
        again.Click(0.1);
        // The single run counts in both groups, as the best and as the most recent.
        Assert.True(GameWindow.Until(() => again.Said.Contains("replays: 1 best, 1 recent"), 20), again.Said);
        // The first row under the BEST heading.
        again.MoveMouseTo(CanvasPoint(again, 100, 100));
        again.Click(0.1);
        Assert.True(GameWindow.Until(() => again.Said.Contains($"replay: {replay.Frames} frames"), 20), again.Said);
        // Lets the replay play for a while, so that Escape interrupts it under way.
        Thread.Sleep(1500);
        again.X.Tap("Escape");
        Assert.True(GameWindow.Until(() => again.Said.Contains("replay over: back to the start screen"), 20), again.Said);
        Assert.Equal(0, again.Close());
        // Watching recorded nothing: still the one run.
        Assert.Single(Directory.GetFiles(folder));
    }

    [WindowFact]
    public void A_bad_file_to_watch_stops_the_launch_in_one_line_before_a_window_opens()
    {
        var dir = ProgramTests.TempDir();
        var bad = Path.Combine(dir, "bad.ssreplay");
        File.WriteAllText(bad, "not a replay");
        // Launched without --headless, so a window would open if the file were accepted. The whole
        // error text is compared, which also rules out a stack trace after the message.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--mute --replay {bad} --data-dir {Path.Combine(dir, "data")}");
        Assert.Equal(2, code);
        Assert.Equal($"starsign: --replay {bad}: not a replay", stderr.Trim());
        Assert.DoesNotContain("first frame drawn", stdout);
    }

    /// <summary>
    /// Turns a canvas place into a window pixel using the window's present size, since that size
    /// need not be the canvas's. At scale 2 with offsets 0 and 10, the place (100, 100) becomes
    /// (200, 210).
    /// </summary>
    private static Vector2 CanvasPoint(GameWindow game, float x, float y)
    {
        var (w, h) = game.Size();
        var view = ViewMapping.For(w, h);
        return new Vector2(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);
    }
}
