using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Starsign.Scripting;

/// <summary>Tells a regular file from a device, a pipe or a socket without opening it (opening a pipe waits).</summary>
internal static partial class FileKind
{
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) && !Directory.Exists(path);
        // statx's layout is the same on every Linux architecture, unlike stat's.
        Span<byte> buffer = stackalloc byte[256];
        if (statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return File.Exists(path);
        var mode = BitConverter.ToUInt16(buffer[28..30]);
        return (mode & TypeMask) == RegularFile;
    }

    /// <summary>Whether an opened file is a regular one (Linux; elsewhere whatever opened as a file counts).</summary>
    public static bool IsRegularFile(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return true;
        Span<byte> buffer = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        var mode = BitConverter.ToUInt16(buffer[28..30]);
        return (mode & TypeMask) == RegularFile;
    }

    private const int AtCurrentFolder = -100, EmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
