using System.IO.Compression;

namespace Starsign.ReleaseTool;

/// <summary>
/// Zips a folder under one top folder name, in name order, each entry stamped with the same
/// time and carrying its Unix mode, so a program unzipped on macOS or Linux can still run.
/// </summary>
public static class ZipArchiveWriter
{
    public static void Write(string folder, string output, DateTimeOffset stamp)
    {
        var root = new DirectoryInfo(folder);
        if (!root.Exists) throw new DirectoryNotFoundException($"no folder {folder}");
        using var stream = File.Create(output);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create);
        foreach (var entry in root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).OrderBy(e => e.FullName, StringComparer.Ordinal))
        {
            var name = root.Name + "/" + Path.GetRelativePath(root.FullName, entry.FullName).Replace('\\', '/');
            if (entry is DirectoryInfo)
            {
                var dir = zip.CreateEntry(name + "/");
                dir.LastWriteTime = stamp;
                dir.ExternalAttributes = (int)(UnixMode(entry, 0x41ED) << 16);
                continue;
            }
            var file = zip.CreateEntry(name, CompressionLevel.Optimal);
            file.LastWriteTime = stamp;
            file.ExternalAttributes = (int)(UnixMode(entry, 0x81A4) << 16);
            using var to = file.Open();
            using var from = File.OpenRead(entry.FullName);
            from.CopyTo(to);
        }
    }

    /// <summary>The entry's type and permission bits as Unix keeps them; a fallback where the system has none.</summary>
    private static uint UnixMode(FileSystemInfo entry, uint fallback)
    {
        if (OperatingSystem.IsWindows()) return fallback;
        uint type = entry is DirectoryInfo ? 0x4000u : 0x8000u;
        return type | ((uint)entry.UnixFileMode & 0xFFF);
    }
}
