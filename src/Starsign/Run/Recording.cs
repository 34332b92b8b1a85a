using Starsign.Cli;
using Starsign.Engine.Scene;
using Starsign.Practice;
using Starsign.Replays;

namespace Starsign.Run;

/// <summary>
/// Every run the director calls the player's is recorded into the replays folder, a practice's
/// into a folder of its own; the last run saved can be watched again from the summary.
/// </summary>
internal sealed class Recording : IDisposable
{
    private readonly ReplayLibrary replays;
    private readonly ReplayLibrary practiceReplays;
    private readonly RunRecorder recorder;
    private readonly LastRun lastRun = new();

    /// <param name="folderChanged">Hears each replay written (the replays list reads its folder again).</param>
    public Recording(World world, string dataDir, Action folderChanged)
    {
        replays = new ReplayLibrary(ReplayLibrary.FolderIn(dataDir), world.Log.Warn, wrote: file =>
        {
            lastRun.Written(file);
            folderChanged();
        });
        // Handed to the writer, which keeps each until it is written; nobody here keeps one after.
        recorder = new RunRecorder(CommandLine.VersionText, r =>
        {
            lastRun.Saved();
            replays.Save(r);
            RunRecorder.GiveBack(r);
        });
        // Practice runs are kept apart, bounded like the others.
        practiceReplays = new ReplayLibrary(PracticeLaunch.FolderIn(dataDir), world.Log.Warn, wrote: _ => folderChanged());
        recorder.PracticeDone = r =>
        {
            practiceReplays.Save(r);
            RunRecorder.GiveBack(r);
        };
        recorder.Attach(world);
    }

    /// <summary>The file of the player's last run, once written.</summary>
    public string? LastRunFile => lastRun.File;

    /// <summary>The program ends: a run still on record is handed on, and the writers finish.</summary>
    public void Dispose()
    {
        recorder.Finish();
        replays.Dispose();
        practiceReplays.Dispose();
    }
}
