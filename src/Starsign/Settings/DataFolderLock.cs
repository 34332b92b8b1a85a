using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Starsign.Scripting;

namespace Starsign.Settings;

/// <summary>
/// Held by the copy of the game that owns a data folder: an operating-system lock on
/// starsign.lock, which the system lets go when the process ends, however it ends. A second copy
/// on the same folder finds it taken and must not write the progress (it would roll records
/// back that the first copy saved). The name is opened without following links, and anything
/// there but a regular file this copy can lock counts as held: a folder or a pipe under that
/// name, or a link to some other file, would otherwise let two copies save side by side.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "starsign.lock";

    /// <summary>Why this copy may not own the folder: another copy has it, or its lock cannot be used.</summary>
    public sealed record Refusal(bool AnotherCopy, string Why)
    {
        /// <summary>What the window says all along.</summary>
        public string Notice => AnotherCopy
            ? "Progress is not saved: another copy of Starsign is running"
            : "Progress is not saved: the folder's lock is unusable";
    }

    private FileStream? file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="refused"/> set when another copy holds
    /// it or the name holds something that cannot be locked; null without it when the lock cannot
    /// be made at all (a folder that cannot be written, where nothing is saved anyway).
    /// </summary>
    public static DataFolderLock? Take(string dataDir, out Refusal? refused)
    {
        refused = null;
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

        if (OperatingSystem.IsLinux()) return TakeOnLinux(dataDir, path, out refused);

        if (Kind(path) is { } odd)
        {
            refused = Unusable(path, odd);
            return null;
        }
        try
        {
            // FileShare.None is an exclusive lock the system holds for this process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            refused = HeldBy(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (SomethingAt(path)) refused = Unusable(path, $"cannot be opened ({e.Message.TrimEnd('.')})");
            return null;
        }
    }

    private static DataFolderLock? TakeOnLinux(string dataDir, string path, out Refusal? refused)
    {
        refused = null;
        // Not blocking, so a pipe under the name cannot hold the start up.
        int flags = ReadWrite | Create | NoBlock | CloseOnExec | NoFollow;
        int fd = open(path, flags, 0x1A4 /* rw-r--r-- */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (SomethingAt(path))
                refused = Unusable(path, Kind(path) ?? $"cannot be opened (error {errno})");
            return null;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (!FileKind.IsRegularFile(handle))
        {
            handle.Dispose();
            refused = Unusable(path, "is not a regular file");
            return null;
        }
        if (flock(fd, LockExclusive | LockNoWait) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            refused = errno == WouldBlock ? HeldBy(dataDir) : Unusable(path, $"cannot be locked (error {errno})");
            return null;
        }
        return new DataFolderLock(new FileStream(handle, FileAccess.ReadWrite, 1));
    }

    private static Refusal HeldBy(string dataDir) => new(true, $"another copy of Starsign is using '{dataDir}'");

    private static Refusal Unusable(string path, string what) => new(false, $"'{path}' {what}, so this copy cannot own the folder");

    /// <summary>What is wrong with what stands at the name, judged without following a link; null when nothing is.</summary>
    private static string? Kind(string path)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.ReparsePoint) != 0) return "is a link";
            if ((attributes & FileAttributes.Directory) != 0) return "is a folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool SomethingAt(string path)
    {
        try
        {
            File.GetAttributes(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    // Linux's open flags; only "no follow" differs between its architectures (Arm and Power have their own).
    private const int ReadWrite = 0x2, Create = 0x40, NoBlock = 0x800, CloseOnExec = 0x80000;
    private static readonly int NoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x8000 : 0x20000;
    private const int LockExclusive = 2, LockNoWait = 4, WouldBlock = 11;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
