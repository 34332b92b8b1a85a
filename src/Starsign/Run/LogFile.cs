using System.Text;

namespace Starsign.Run;

/// <summary>
/// starsign.log in the data folder. The last launch's log is kept as starsign.log.1 (the evidence
/// of a crash survives one restart). Nothing at the log's name is ever followed: a link there is
/// moved aside like a file and a new file is made in its place. A line that cannot be written (the
/// disk is full) is dropped and counted; the log never stops the game. A log that reaches
/// <see cref="MaxBytes"/> becomes starsign.log.1 and a fresh one begins, so a long session keeps
/// at most twice that on disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "starsign.log";
    public const string PreviousName = FileName + ".1";

    /// <summary>8 MB: hours of the rules' lines, and still a file a player can send.</summary>
    public const long MaxBytes = 8L << 20;

    private readonly object gate = new();
    private FileStream? stream;
    private long dropped;
    private long written;
    private bool closed;
    private readonly long cap;

    private LogFile(string path, FileStream stream, long cap)
    {
        Path = path;
        this.stream = stream;
        this.cap = cap;
    }

    public string Path { get; }

    /// <summary>Lines that could not be written.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Opens a fresh log in <paramref name="dataDir"/>, or returns null with the reason.</summary>
    public static LogFile? Open(string dataDir, out string? problem) => Open(dataDir, MaxBytes, out problem);

    /// <param name="cap">The size at which the log starts again (tests use a small one).</param>
    internal static LogFile? Open(string dataDir, long cap, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = System.IO.Path.Combine(dataDir, FileName);
            var previous = System.IO.Path.Combine(dataDir, PreviousName);
            // File.Move moves a link itself, never its target. A folder in the way is left alone
            // and then refuses the new file below.
            if (Exists(path) && !Directory.Exists(path)) File.Move(path, previous, overwrite: !Directory.Exists(previous));
            // CreateNew: if anything took the name meanwhile (a link made by someone else), fail
            // rather than write through it.
            return new LogFile(path, Create(path), cap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message.TrimEnd('.');
            return null;
        }
    }

    private static FileStream Create(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <summary>True for a file, a folder or a link (even one that points nowhere).</summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (gate)
        {
            if (closed) return;
            if (written > 0 && written + bytes.Length > cap) StartAgain();
            if (stream is null)
            {
                Interlocked.Increment(ref dropped);
                return;
            }
            try
            {
                stream.Write(bytes);
                written += bytes.Length;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Interlocked.Increment(ref dropped);
            }
        }
    }

    /// <summary>The full log becomes the previous one (this launch's earlier part) and a fresh one begins.</summary>
    private void StartAgain()
    {
        written = 0;
        try
        {
            stream?.Dispose();
            stream = null;
            File.Move(Path, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, PreviousName), overwrite: true);
            stream = Create(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // No log from here on rather than one that grows without end; the lines are counted.
            stream = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { stream?.Dispose(); }
            catch (IOException) { /* nothing was buffered; a failing close loses nothing */ }
            stream = null;
            closed = true;
        }
    }
}
