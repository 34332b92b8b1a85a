using Starsign.Replays;

namespace Starsign.Tests.Replays;

public class LastRunTests
{
    [Fact]
    public void The_last_run_is_its_file_only_once_that_file_is_written()
    {
        var last = new LastRun();
        Assert.Null(last.File);
        last.Saved();
        // Still being written: the buffers are the recorder's, the file not there yet.
        Assert.Null(last.File);
        last.Written("a.ssreplay");
        Assert.Equal("a.ssreplay", last.File);
        // A newer run saved: the older file is not it.
        last.Saved();
        Assert.Null(last.File);
        last.Written("b.ssreplay");
        Assert.Equal("b.ssreplay", last.File);
    }
}
