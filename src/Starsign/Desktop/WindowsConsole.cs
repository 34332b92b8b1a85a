using System.Runtime.InteropServices;

namespace Starsign.Desktop;

/// <summary>
/// The Windows release is a windowed program, which Windows starts without a console. Started
/// from a terminal, it takes that terminal's console, so `--version`, `--help`, the log and the
/// batch's table still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    public static void AttachToParent()
    {
        // Before anything asks the console about its handles, which the runtime then keeps; output
        // the parent sent to a file or a pipe keeps going there.
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }
}
