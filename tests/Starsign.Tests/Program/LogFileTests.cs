/*
 * Checks how LogFile.Open starts a new log in a folder: what stands under the log's name moves to
 * starsign.log.1, replacing what was there, and a new file takes its place. Both tests close the
 * log before they read the files back.
 */
using Starsign.Run;

namespace Starsign.Tests.ProgramLayer;

public class LogFileTests
{
    [Fact]
    public void The_last_launchs_log_is_kept_as_starsign_log_1()
    {
        using var tmp = new TempFolder();
        foreach (var launch in new[] { "first", "second", "third" })
        {
            // The log is disposed at the end of each pass, so each launch finds the previous one's
            // file closed. After three passes the first launch's text is gone.
            using var log = LogFile.Open(tmp.Path, out var problem)!;
            Assert.Null(problem);
            log.WriteLine(launch + " launch");
        }
        Assert.Equal("third launch\n", File.ReadAllText(tmp["starsign.log"]));
        Assert.Equal("second launch\n", File.ReadAllText(tmp["starsign.log.1"]));
    }

    [Reliability.LinuxFact]
    public void A_link_at_the_logs_name_is_never_written_through()
    {
        using var tmp = new TempFolder();
        var precious = tmp["precious.txt"];
        File.WriteAllText(precious, "keep me");
        File.CreateSymbolicLink(tmp["starsign.log"], precious);
        // A dangling link where the previous log goes must not lead anywhere either.
        File.CreateSymbolicLink(tmp["starsign.log.1"], tmp["nowhere.txt"]);

        using (var log = LogFile.Open(tmp.Path, out _)!) log.WriteLine("a new launch");

        Assert.Equal("keep me", File.ReadAllText(precious));
        Assert.False(File.Exists(tmp["nowhere.txt"]));
        // A null link target shows that a real file now stands under the name.
        Assert.Null(new FileInfo(tmp["starsign.log"]).LinkTarget);
        Assert.Equal("a new launch\n", File.ReadAllText(tmp["starsign.log"]));
        // The link itself moved to the previous log's place, its target untouched.
        Assert.Equal(precious, new FileInfo(tmp["starsign.log.1"]).LinkTarget);
    }
}
