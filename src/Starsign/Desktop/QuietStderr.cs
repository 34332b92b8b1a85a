using System.Runtime.InteropServices;

namespace Starsign.Desktop;

/// <summary>
/// Keeps native libraries from talking on standard error for a moment: looking for a sound card
/// where there is none makes the system's sound library print dozens of lines, and the game says
/// so itself, once.
/// </summary>
internal static partial class QuietStderr
{
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            action();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            sink = open("/dev/null", 1);
            if (saved >= 0 && sink >= 0) dup2(sink, 2);
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (sink >= 0) close(sink);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
