namespace Starsign.Scripting;

/// <summary>
/// What makes a name unfit for a file the program writes (a dump, a screenshot, the batch's CSV
/// and chart), told when the name is read so nothing is played for a file that cannot be.
/// </summary>
internal static class OutputFile
{
    /// <summary>A file asked for (a dump, a screenshot, the batch's CSV or chart) could not be written at the end, though the name looked fit.</summary>
    public const int NotWrittenExitCode = 4;

    /// <summary>Null when a file can be written under this name as far as can be told before writing; otherwise why not.</summary>
    public static string? Problem(string path)
    {
        if (path.Contains('\0')) return "the name holds a NUL character";
        if (Directory.Exists(path)) return $"'{path}' is a folder, not a file";
        // A pipe would hold the writer until someone reads it, and a device is no file to keep.
        if (File.Exists(path) && !FileKind.IsRegularFile(path)) return $"'{path}' is not a regular file (a device, a pipe or a socket)";
        return null;
    }

    /// <summary>Why a picture cannot go under this name (the pictures are written as PNG), or null.</summary>
    public static string? PictureProblem(string path) =>
        Problem(path) ?? (string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase)
            ? null
            : $"'{path}' does not end in .png, and pictures are written as PNG");

    /// <summary>Why the folder the file would go into is not there, or null: nothing makes it on the way.</summary>
    public static string? MissingFolder(string path)
    {
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a name a file can have ({e.Message.TrimEnd('.')})";
        }
        return !string.IsNullOrEmpty(folder) && !Directory.Exists(folder) ? $"the folder '{folder}' does not exist" : null;
    }

    /// <summary>Whether two names are the same file (as far as their full paths tell).</summary>
    public static bool Same(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Null when the file can be made (or opened for writing) in a folder that is there; otherwise
    /// why not. Leaves an existing file as it was and removes one it had to make.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
        bool existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"'{path}' cannot be written ({e.Message.TrimEnd('.')})";
        }
    }
}
