using System.Runtime.CompilerServices;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Practice;

/// <summary>The RECORDS page counts each run's bosses off the game's thread, once a launch, however often it is opened.</summary>
public class RecordsCountsTests
{
    private static string Committed([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "autoplay-run.ssreplay");

    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    /// <summary>Holds the page until its folder is read.</summary>
    private static void Read(RecordsScreen records, World world)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (records.Showing is null && records.Checking == 0 && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            records.Holds(world);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task A_reopened_page_starts_no_second_count_and_the_page_shows_before_the_count_is_done()
    {
        using var tmp = new TempFolder();
        // Contents no other test has: nobody has counted this run yet, and a long run takes a while to play.
        var fresh = ReplayFile.Read(Committed()) with { RecordedUtc = DateTime.UtcNow.AddTicks(Random.Shared.Next()) };
        var file = tmp["fresh" + ReplayFile.Extension];
        ReplayFile.Write(fresh, file);
        var hash = ReplayFile.Read(file).ContentHash!;
        var world = GameWorld.Load(new MemorySettings());
        var records = new RecordsScreen(world, tmp.Path, new FakeDevices(), () => View);
        var list = new ReplayScreen(world, tmp.Path, StarsignGame.FirstScene);

        records.Open();
        Read(records, world);
        // The page is there and the run's count still to come: it is not made on this thread.
        Assert.Equal(1, records.Checking);
        Assert.Null(records.Showing);
        for (int i = 0; i < 3; i++)
        {
            records.Close();
            records.Open();
            Read(records, world);
        }
        // The replays' list asks for the same count.
        list.OpenList();
        await list.FolderRead;
        await list.FolderChecked().WaitAsync(TimeSpan.FromMinutes(2));
        records.Holds(world);
        Assert.Equal(0, records.Checking);
        Assert.Equal(fresh.Score, records.Showing!.Value.Runs[0].Check!.Score);
        Assert.Equal(1, RunChecks.Plays(hash));
    }
}
