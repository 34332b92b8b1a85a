using System.Security;
using System.Text;

namespace Starsign.ReleaseTool;

/// <summary>The Info.plist of Starsign.app: what Finder and the Dock read to name, badge and start it.</summary>
public static class InfoPlist
{
    /// <param name="minimumSystem">The lowest macOS it runs on: the highest minimum of the program and its libraries.</param>
    public static string Write(string version, string minimumSystem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(minimumSystem);
        ArgumentException.ThrowIfNullOrWhiteSpace(version);
        // CFBundleVersion takes digits and dots only: "1.2.0-rc.1" is build 1.2.0.
        var numeric = version.Split('-', '+')[0];
        var keys = new (string Key, string? Text, bool? Flag)[]
        {
            ("CFBundleDevelopmentRegion", "en", null),
            ("CFBundleDisplayName", "Starsign", null),
            ("CFBundleExecutable", "starsign", null),
            ("CFBundleIconFile", "starsign.icns", null),
            ("CFBundleIdentifier", MetaInfo.AppId, null),
            ("CFBundleInfoDictionaryVersion", "6.0", null),
            ("CFBundleName", "Starsign", null),
            ("CFBundlePackageType", "APPL", null),
            ("CFBundleShortVersionString", version, null),
            ("CFBundleVersion", numeric, null),
            ("LSApplicationCategoryType", "public.app-category.arcade-games", null),
            ("LSMinimumSystemVersion", minimumSystem, null),
            ("NSHighResolutionCapable", null, true),
        };
        var s = new StringBuilder();
        s.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        s.Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n");
        s.Append("<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, text, flag) in keys)
        {
            s.Append("  <key>").Append(key).Append("</key>\n");
            s.Append(flag is { } f ? (f ? "  <true/>\n" : "  <false/>\n") : "  <string>" + SecurityElement.Escape(text) + "</string>\n");
        }
        s.Append("</dict>\n</plist>\n");
        return s.ToString();
    }
}
