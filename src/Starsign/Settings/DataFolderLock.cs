namespace Starsign.Settings;

/// <summary>
/// Held by the copy of the game that owns a data folder: an operating-system lock on
/// starsign.lock, which the system lets go when the process ends, however it ends. A second copy
/// on the same folder finds it taken and must not write the progress (it would roll records
/// back that the first copy saved).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "starsign.lock";

    private FileStream? file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> set when another copy
    /// holds it; null without it when the lock cannot be made at all (a folder that cannot be
    /// written, where nothing is saved anyway).
    /// </summary>
    public static DataFolderLock? Take(string dataDir, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(dataDir, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        try
        {
            // FileShare.None is an exclusive lock the system holds for this process (flock on Unix).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
