using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Starsign.Replays;

/// <summary>
/// Reads a file that may be anything someone put in the folder: only a regular file (a link
/// only to one) is read, and only when it is no bigger than asked. A pipe, a device or a folder
/// is refused without waiting on it and without reading a byte of it.
/// </summary>
internal static partial class BoundedFile
{
    /// <summary>The file's bytes; a <see cref="ReplayFormatException"/> saying why not, without the file's name.</summary>
    /// <param name="look">Sees the first <paramref name="lookAt"/> bytes (fewer in a shorter file) and the file's length before
    /// the rest is read, and throws if they are not what they should be.</param>
    public static byte[] Read(string path, long most, int lookAt = 0, LookFirst? look = null)
    {
        using var handle = Open(path);
        long length;
        try
        {
            length = RandomAccess.GetLength(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message.TrimEnd('.')})");
        }
        if (length > most) throw new ReplayFormatException("too big to be a replay");
        var bytes = new byte[length];
        int got = 0;
        try
        {
            if (look is not null)
            {
                got = Fill(handle, bytes.AsSpan(0, (int)Math.Min(lookAt, length)), 0);
                look(bytes.AsSpan(0, got), length);
            }
            got = Fill(handle, bytes.AsSpan(got), got) + got;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message.TrimEnd('.')})");
        }
        return got == bytes.Length ? bytes : bytes[..got];
    }

    public delegate void LookFirst(ReadOnlySpan<byte> first, long length);

    private static int Fill(SafeFileHandle handle, Span<byte> into, long offset)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = RandomAccess.Read(handle, into[got..], offset + got);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    private const string NotRegular = "not a regular file (a folder, a device or a pipe)";

    private static SafeFileHandle Open(string path)
    {
        if (OperatingSystem.IsLinux()) return OpenOnLinux(path);
        if (Directory.Exists(path)) throw new ReplayFormatException(NotRegular);
        if (!File.Exists(path)) throw new ReplayFormatException("no such file");
        var attributes = File.GetAttributes(path);
        if ((attributes & FileAttributes.Device) != 0) throw new ReplayFormatException(NotRegular);
        if (!OperatingSystem.IsWindows() && !Scripting.FileKind.IsRegularFile(path)) throw new ReplayFormatException(NotRegular);
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message.TrimEnd('.')})");
        }
    }

    // Opened without waiting (a pipe with no writer would hold the open), then asked what it is:
    // what is read is what was checked, even if the name is pointed elsewhere meanwhile.
    private const int ReadOnly = 0, NoWait = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000, StatxType = 0x1, NoSuchFile = 2;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;

    private static SafeFileHandle OpenOnLinux(string path)
    {
        int fd = open(path, ReadOnly | NoWait | CloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw new ReplayFormatException(error == NoSuchFile ? "no such file" : $"cannot be read ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> buffer = stackalloc byte[256];
        if (statx(fd, "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            handle.Dispose();
            throw new ReplayFormatException($"cannot be read ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        // statx's layout is the same on every Linux architecture: the mode is at byte 28.
        if ((BitConverter.ToUInt16(buffer[28..30]) & TypeMask) != RegularFile)
        {
            handle.Dispose();
            throw new ReplayFormatException(NotRegular);
        }
        return handle;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
