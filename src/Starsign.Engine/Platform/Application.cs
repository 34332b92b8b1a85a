namespace Starsign.Engine.Platform;

/// <summary>Starts a browser for an address that has already been checked.</summary>
public interface ILinkLauncher
{
    void Launch(Uri address);
}

/// <summary>Application services: quit, open a link, and the platform log.</summary>
public sealed class ApplicationServices
{
    private readonly GameLog log;

    public ApplicationServices(GameLog log) => this.log = log;

    public bool QuitRequested { get; private set; }
    public ILinkLauncher? Launcher { get; set; }

    /// <summary>Addresses opened so far (tests and headless runs read them).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>
    /// Set while the run in play is not the player's own (a replay watched, the demo, the way to a
    /// practice's moment): it says whose run it is, and nothing that run asks for leaves the game:
    /// a link or a quit is only logged. Null while the player's own run plays.
    /// </summary>
    public string? StandInFor { get; set; }

    public void Quit()
    {
        if (StandInFor is { } run)
        {
            log.Write($"{run}: asked to quit; not the player's run, so the game goes on");
            return;
        }
        QuitRequested = true;
    }

    /// <summary>The player asked for the list of recorded runs; the program shows it if it has one.</summary>
    public bool ReplaysRequested { get; private set; }

    public void RequestReplays() => ReplaysRequested = true;

    /// <summary>Whether the replays were asked for since the last call.</summary>
    public bool TakeReplaysRequest()
    {
        bool asked = ReplaysRequested;
        ReplaysRequested = false;
        return asked;
    }

    /// <summary>
    /// Opens an http or https address in the system browser, started without a shell. Anything
    /// else is refused and logged: a link must never run a program or open a local file.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsSafeLink(url, out var uri))
        {
            log.Warn($"refused to open link '{url}': only http and https addresses are opened");
            return false;
        }
        if (StandInFor is { } run)
        {
            log.Write($"{run}: asked to open {uri!.AbsoluteUri}; not the player's run, so nothing is opened");
            return true;
        }
        OpenedLinks.Add(uri!.AbsoluteUri);
        try
        {
            Launcher?.Launch(uri);
        }
        catch (Exception e)
        {
            log.Warn($"could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        return true;
    }

    public static bool IsSafeLink(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
