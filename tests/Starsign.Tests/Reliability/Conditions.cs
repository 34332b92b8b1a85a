using System.Runtime.InteropServices;

namespace Starsign.Tests.Reliability;

/// <summary>Runs on Linux only: pipes, devices and file locks are made the Linux way.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (pipes, devices, mount)";
    }
}

/// <summary>Runs on Linux only.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}

/// <summary>
/// Needs a small volume of its own to fill: a size-limited tmpfs, which only root can mount.
/// CI runs as root, so it runs there.
/// </summary>
public sealed class SmallVolumeFactAttribute : FactAttribute
{
    public SmallVolumeFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux to mount a small volume";
        else if (geteuid() != 0) Skip = "needs root to mount a small volume to fill (CI runs as root)";
        else if (MountRefused.Value is { } why) Skip = why;
    }

    // Root in a container may still be refused mounts: asked once per test run.
    private static readonly Lazy<string?> MountRefused = new(() =>
    {
        try
        {
            using var probe = new SmallVolume(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return $"this machine refuses a small tmpfs even to root ({e.Message})";
        }
    });

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}

/// <summary>A size-limited tmpfs mounted for one test and taken away after it.</summary>
internal sealed class SmallVolume : IDisposable
{
    private const string Prefix = "starsign-volume-";

    public SmallVolume(int kilobytes)
    {
        RemoveLeftovers();
        // The test process's id in the name: a run killed before it could unmount is found and
        // cleaned up by a later one.
        Path = Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    /// <summary>Unmounts the volumes of test runs that ended without doing it (killed).</summary>
    private static void RemoveLeftovers()
    {
        foreach (var dir in Directory.GetDirectories(System.IO.Path.GetTempPath(), Prefix + "*"))
        {
            var rest = System.IO.Path.GetFileName(dir)[Prefix.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], out var pid) || Alive(pid)) continue;
            try
            {
                using (var p = System.Diagnostics.Process.Start("umount", ["-l", dir])!) p.WaitForExit();
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
            {
                // Someone else's to clean up, or already gone.
            }
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public string Path { get; }

    /// <summary>Fills what is left of the volume with one file, which <see cref="Free"/> removes.</summary>
    public void Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var f = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path); } catch (IOException) { }
    }

    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} ended with {p.ExitCode}");
    }
}

/// <summary>
/// Needs a display for the real window. Skipped without one, except where the display is
/// required (CI sets STARSIGN_REQUIRE_DISPLAY=1 and runs under xvfb-run), where it must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && Environment.GetEnvironmentVariable("STARSIGN_REQUIRE_DISPLAY") != "1")
            Skip = "no display: run under xvfb-run for the window tests";
    }
}
