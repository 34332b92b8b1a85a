using static Starsign.Game.Scene.SceneContract;
using Element = Starsign.Tests.Screen.ScreenDumpTests.Element;

namespace Starsign.Tests.Screen;

/// <summary>
/// What a screen must never show, read from the screen in words: two elements with words over
/// each other where neither holds the other, and anything from beneath a modal (the advert, the
/// curtain, a page, the pause menu) drawn above it; and on the start screen's panels, nothing
/// peeking from under their border, nothing of theirs across their gold frame.
/// </summary>
internal static class LayoutRules
{
    /// <summary>Drawn over everything on purpose: the window's short notices and the frame figures.</summary>
    private static readonly string[] OnTop = ["notice", "frame figures"];

    private const float Slack = 0.5f;

    /// <summary>The modal an element opens, or null: the advert, a page of the program, a scene panel, the pause menu, the curtain.</summary>
    public static string? Opens(Element e)
    {
        if (e.What is "advert" or "page" or "hit map") return e.What;
        if (e.Path is not { } path) return null;
        foreach (var root in (ReadOnlySpan<string>)[Names.PauseMenu, Names.OptionsUI, Names.StatsUI])
            if (path == root || path.StartsWith(root + "/", StringComparison.Ordinal)) return root;
        if (path.EndsWith("/Curtain", StringComparison.Ordinal)) return "curtain";
        return null;
    }

    /// <summary>Whether an element is part of the modal opened by <paramref name="opener"/>.</summary>
    private static bool PartOf(Element e, Element opener, string modal)
    {
        if (opener.Path is null) return e.What.StartsWith(opener.What + "/", StringComparison.Ordinal);
        return Opens(e) == modal;
    }

    private static bool Holds(float[] outer, float[] inner) =>
        inner[0] >= outer[0] - Slack && inner[1] >= outer[1] - Slack
        && inner[0] + inner[2] <= outer[0] + outer[2] + Slack && inner[1] + inner[3] <= outer[1] + outer[3] + Slack;

    private static float Overlap(float[] a, float[] b)
    {
        float w = MathF.Min(a[0] + a[2], b[0] + b[2]) - MathF.Max(a[0], b[0]);
        float h = MathF.Min(a[1] + a[3], b[1] + b[3]) - MathF.Max(a[1], b[1]);
        return w > Slack && h > Slack ? w * h : 0;
    }

    /// <summary>Clear of a panel's gold frame line by this much (canvas pixels) on every side.</summary>
    public const float FrameClearance = 2;

    /// <summary>Where things may stand on a panel: inside the gold line its picture draws a few of its pixels in from its edge.</summary>
    private static float[] InsideFrame(float[] panel)
    {
        float x = panel[2] * (Starsign.Game.Art.UiArt.PanelGold + 1) / Starsign.Game.Art.UiArt.PanelWidth + FrameClearance;
        float y = panel[3] * (Starsign.Game.Art.UiArt.PanelGold + 1) / Starsign.Game.Art.UiArt.PanelHeight + FrameClearance;
        return [panel[0] + x, panel[1] + y, panel[2] - 2 * x, panel[3] - 2 * y];
    }

    private static string Name(Element e) => $"{e.What} '{e.Text}'{(e.Path is null ? "" : " (" + e.Path + ")")} at [{string.Join(", ", e.Rect)}]";

    public static List<string> Faults(IReadOnlyList<Element> screen)
    {
        var faults = new List<string>();
        // Where each modal starts; what comes after it must be its own, a later modal's, or on top by design.
        var starts = new List<(int At, string Modal)>();
        for (int i = 0; i < screen.Count; i++)
        {
            var e = screen[i];
            if (Opens(e) is { } modal && (starts.Count == 0 || starts[^1].Modal != modal || !PartOf(e, screen[starts[^1].At], modal))) starts.Add((i, modal));
        }
        // Each element's layer: how many modals lie under it.
        var layer = new int[screen.Count];
        foreach (var (at, modal) in starts)
        {
            var opener = screen[at];
            for (int k = at + 1; k < screen.Count; k++)
            {
                var e = screen[k];
                bool own = PartOf(e, opener, modal) || starts.Any(s => s.At > at && s.At <= k && (s.At == k || PartOf(e, screen[s.At], s.Modal)));
                if (!own && !OnTop.Contains(e.What)) faults.Add($"{Name(e)} is drawn over the {modal} ({Name(opener)})");
            }
            for (int k = at; k < screen.Count; k++) layer[k]++;
        }
        foreach (var (at, modal) in starts)
        {
            var opener = screen[at];
            if (modal is not (Names.OptionsUI or Names.StatsUI) || opener.Path != modal) continue;
            // A panel covers what lies under it or leaves it clear: no edge peeks from under its border.
            for (int k = 0; k < at; k++)
            {
                var r = screen[k].Rect;
                if (Overlap(opener.Rect, r) > 0 && !Holds(opener.Rect, r) && !Holds(r, opener.Rect))
                    faults.Add($"{Name(screen[k])} peeks from under the {modal} ({Name(opener)})");
            }
            // What it holds stands inside its gold frame, clear of the line.
            var inside = InsideFrame(opener.Rect);
            for (int k = at + 1; k < screen.Count; k++)
                if (screen[k].Path?.StartsWith(modal + "/", StringComparison.Ordinal) == true && !Holds(inside, screen[k].Rect))
                    faults.Add($"{Name(screen[k])} crosses the gold frame of the {modal} ({Name(opener)})");
        }
        for (int a = 0; a < screen.Count; a++)
        {
            if (screen[a].Text.Length == 0) continue;
            for (int b = a + 1; b < screen.Count; b++)
            {
                if (screen[b].Text.Length == 0 || layer[a] != layer[b]) continue;
                var (ra, rb) = (screen[a].Rect, screen[b].Rect);
                if (Overlap(ra, rb) <= 0 || Holds(ra, rb) || Holds(rb, ra)) continue;
                faults.Add($"{Name(screen[b])} overlaps {Name(screen[a])}");
            }
        }
        return faults;
    }
}
