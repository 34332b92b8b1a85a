using System.Globalization;

namespace Starsign.Desktop;

/// <summary>Names the pictures F12 saves: the date and time, and a number when two fall in one second.</summary>
public static class ScreenshotNames
{
    public static string Next(string folder, DateTime now, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var stem = "starsign-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(file); n++) file = Path.Combine(folder, $"{stem}-{n}.png");
        return file;
    }
}
