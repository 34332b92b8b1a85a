/*
 * Gives a test its own new folder under the system's temp path and deletes it, content included,
 * on Dispose.
 */
namespace Starsign.Tests.ProgramLayer;

/// <summary>A scratch folder removed after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("starsign-test-").FullName;
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created there.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Folders that a test made read-only must become writable again, or their entries
            // could not be deleted.
            if (!OperatingSystem.IsWindows())
                foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
                    File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
