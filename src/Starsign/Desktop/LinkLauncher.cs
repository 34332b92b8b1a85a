using System.Diagnostics;
using Starsign.Engine.Platform;
namespace Starsign.Desktop;

/// <summary>Opens a checked http(s) address with the system's opener, as one argument, no shell.</summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    public void Launch(Uri address)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
