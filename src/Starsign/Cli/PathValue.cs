namespace Starsign.Cli;

/// <summary>What makes a word unfit as the file or folder of a path option.</summary>
internal static class PathValue
{
    /// <summary>Null when <paramref name="value"/> can name a file or folder; otherwise why not.</summary>
    public static string? Problem(string value)
    {
        // "--data-dir -h" is a forgotten folder followed by an option, not a folder named "-h".
        if (value.Length > 1 && value[0] == '-')
            return $"'{value}' looks like an option, not a file or folder (for a name that starts with '-', write ./{value})";
        if (value.Contains('\0')) return "the name holds a NUL character";
        return null;
    }
}
