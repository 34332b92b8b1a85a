namespace Starsign.Settings;

/// <summary>Where the player's progress lives on this machine.</summary>
public static class SettingsLocation
{
    public const string FileName = "settings.db";

    /// <summary>The per-user data folder of the game (it may not exist yet).</summary>
    public static string DefaultDataDir()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows
            : OperatingSystem.IsMacOS() ? HostOs.MacOS
            : HostOs.Unix;
        return DefaultDataDir(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath);
    }

    /// <summary>The database file inside a data folder.</summary>
    public static string DatabasePath(string dataDir) => Path.Combine(dataDir, FileName);

    internal enum HostOs { Unix, Windows, MacOS }

    internal static string DefaultDataDir(HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        switch (os)
        {
            case HostOs.Windows:
            {
                var local = env("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local)) local = folder(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(local, "Starsign");
            }
            case HostOs.MacOS:
                return Path.Combine(Home(env, folder), "Library", "Application Support", "Starsign");
            default:
            {
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(Home(env, folder), ".local", "share");
                return Path.Combine(root, "starsign");
            }
        }
    }

    private static string Home(Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = folder(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): the working folder is the last resort.
        return string.IsNullOrEmpty(home) ? "." : home;
    }
}
