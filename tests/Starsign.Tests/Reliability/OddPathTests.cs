/*
 * Runs the game headless from a scratch working folder with the relative data folder "file:x" and
 * checks where its log and its database land.
 */
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Reliability;

public class OddPathTests
{
    [Fact]
    public void A_data_folder_named_like_a_URI_is_a_plain_folder_for_the_log_and_the_progress_alike()
    {
        var cwd = ProgramTests.TempDir();
        using var game = new RunningGame(["--headless", "--frames", "30", "--data-dir", "file:x"], cwd);
        Assert.Equal(0, game.WaitForExit());

        Assert.True(File.Exists(Path.Combine(cwd, "file:x", "starsign.log")));
        Assert.True(File.Exists(Path.Combine(cwd, "file:x", "settings.db")), "the progress went elsewhere than the log");
        // SQLite can read a name that starts with "file:" as a URI, which would drop the prefix
        // and use "x".
        Assert.False(Directory.Exists(Path.Combine(cwd, "x")), "'file:x' was read as a URI");
    }
}
