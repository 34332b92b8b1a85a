using Starsign.Settings;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.ProgramLayer;

/// <summary>
/// The data folder's lock: one copy owns the folder, and whatever stands under the lock's name
/// that is not a regular file this copy can lock keeps it from owning it.
/// </summary>
public class DataFolderLockTests
{
    [Fact]
    public void The_first_copy_owns_the_folder_and_a_second_finds_it_held_until_the_first_lets_go()
    {
        using var tmp = new TempFolder();
        var first = DataFolderLock.Take(tmp.Path, out var none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolderLock.Take(tmp.Path, out var refused));
        Assert.True(refused!.AnotherCopy);
        Assert.Equal("Progress is not saved: another copy of Starsign is running", refused.Notice);

        first!.Dispose();
        // A process another test starts at that moment holds a copy of the handle until it has
        // started, so the folder may take a moment to be free.
        DataFolderLock? again = null;
        SettingsWriterTests.Eventually(() => (again = DataFolderLock.Take(tmp.Path, out _)) is not null, "the lock let go", seconds: 10);
        again!.Dispose();
    }

    public enum Odd { Folder, LinkToAFile, DanglingLink, Pipe }

    [Theory]
    [InlineData(Odd.Folder, "is a folder")]
    [InlineData(Odd.LinkToAFile, "is a link")]
    [InlineData(Odd.DanglingLink, "is a link")]
    [InlineData(Odd.Pipe, "is not a regular file")]
    public async Task Anything_but_a_regular_file_under_the_lock_name_is_refused_without_touching_what_a_link_points_at(Odd odd, string said)
    {
        if (odd == Odd.Pipe && !OperatingSystem.IsLinux()) return;
        using var tmp = new TempFolder();
        var name = Path.Combine(tmp.Path, DataFolderLock.FileName);
        var target = Path.Combine(tmp.Path, "settings.db");
        switch (odd)
        {
            case Odd.Folder: Directory.CreateDirectory(name); break;
            case Odd.LinkToAFile:
                File.WriteAllText(target, "the player's progress");
                File.CreateSymbolicLink(name, target);
                break;
            case Odd.DanglingLink: File.CreateSymbolicLink(name, target); break;
            case Odd.Pipe: Assert.Equal(0, Mkfifo(name)); break;
        }

        // A pipe must not hold the start up: opening one for reading waits for a writer.
        var (held, refused) = await Task.Run(() => (DataFolderLock.Take(tmp.Path, out var r), r)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(held);
        Assert.NotNull(refused);
        Assert.False(refused.AnotherCopy);
        Assert.Contains(said, refused.Why);
        Assert.Equal("Progress is not saved: the folder's lock is unusable", refused.Notice);
        if (odd == Odd.LinkToAFile)
        {
            Assert.Equal("the player's progress", File.ReadAllText(target));
            // Nobody holds the file the link points at: another program can still take it whole.
            using var other = new FileStream(target, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        if (odd == Odd.DanglingLink) Assert.False(File.Exists(target), "the link's target was made");
    }

    [Fact]
    public void A_folder_under_the_lock_name_makes_the_game_play_on_a_copy_that_saves_nothing()
    {
        var dir = ProgramTests.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FileName));
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed 3 --frames 600 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        Assert.Contains("starsign.lock' is a folder, so this copy cannot own the folder: this one plays on a copy of the progress in memory, saves nothing", stdout);
        Assert.False(File.Exists(Path.Combine(dir, "settings.db")), "a copy that does not own the folder saved progress");
    }

    private static int Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode;
    }
}
