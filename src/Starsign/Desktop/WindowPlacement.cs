using Raylib_cs;
using Starsign.Engine.Settings;
namespace Starsign.Desktop;

/// <summary>A window's place: size and position in screen units, and the monitor it is on.</summary>
public readonly record struct Placement(int Width, int Height, int X, int Y, int Monitor);

/// <summary>A monitor as the window system reports it, in screen units.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens. The first time: the largest whole-number scale of the canvas that
/// fits the monitor's work area (smaller than the canvas, scaled down to fit), centred. After
/// that: the size, position and monitor it had when it was last closed, when that monitor is
/// still there with the same size; kept under the program's own keys "starsign.window.*".
/// </summary>
public static class WindowPlacement
{
    public const string WidthKey = "starsign.window.width";
    public const string HeightKey = "starsign.window.height";
    public const string XKey = "starsign.window.x";
    public const string YKey = "starsign.window.y";
    public const string MonitorKey = "starsign.window.monitor";
    public const string MonitorWidthKey = "starsign.window.monitorWidth";
    public const string MonitorHeightKey = "starsign.window.monitorHeight";

    /// <summary>
    /// What panels, docks and the window's own title bar take from a monitor. Raylib does not
    /// report the work area, so this is kept free on every side it could be.
    /// </summary>
    public const int ReservedHeight = 80, ReservedWidth = 16;

    public const int MinWidth = 135, MinHeight = 240;

    /// <summary>The player's PIXEL PERFECT switch (a preference of the program's, off unless set).</summary>
    public static bool PixelPerfect(IStoredSettings store) => store.GetInt(Starsign.Game.Feedback.EffectSettings.PixelPerfectKey, 0) != 0;

    /// <summary>The work area of a monitor: the whole of it less what panels and title bars take.</summary>
    public static MonitorArea WorkArea(MonitorArea monitor) =>
        new(monitor.X, monitor.Y, Math.Max(MinWidth, monitor.Width - ReservedWidth), Math.Max(MinHeight, monitor.Height - ReservedHeight));

    /// <summary>
    /// The first window's size for a work area: the largest whole scale of the canvas of 2 or more
    /// that fits; where none does, the largest fraction that fits (whole scales only, 1 included,
    /// with pixel perfect on); smaller than the canvas when even that does not fit.
    /// </summary>
    public static (int w, int h) FirstSize(MonitorArea work, bool pixelPerfect = false)
    {
        int k = Math.Min(work.Width / ViewMapping.CanvasWidth, work.Height / ViewMapping.CanvasHeight);
        if (k >= 2 || (k == 1 && pixelPerfect)) return (ViewMapping.CanvasWidth * k, ViewMapping.CanvasHeight * k);
        float s = MathF.Min(work.Width / (float)ViewMapping.CanvasWidth, work.Height / (float)ViewMapping.CanvasHeight);
        return (Math.Max(MinWidth, (int)(ViewMapping.CanvasWidth * s)), Math.Max(MinHeight, (int)(ViewMapping.CanvasHeight * s)));
    }

    /// <summary>Where the window opens, given what was stored and the monitors there are now.</summary>
    public static Placement Choose(IStoredSettings store, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        if (Stored(store, monitors) is { } kept) return kept;
        int m = currentMonitor >= 0 && currentMonitor < monitors.Count ? currentMonitor : 0;
        var area = monitors.Count > 0 ? monitors[m] : new MonitorArea(0, 0, 1280, 1024);
        var work = WorkArea(area);
        var (w, h) = FirstSize(work, PixelPerfect(store));
        return new Placement(w, h, area.X + (area.Width - w) / 2, area.Y + Math.Max(0, (work.Height - h) / 2), m);
    }

    private static Placement? Stored(IStoredSettings store, IReadOnlyList<MonitorArea> monitors)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(MonitorKey)) return null;
        int m = store.GetInt(MonitorKey, -1);
        if (m < 0 || m >= monitors.Count) return null;
        var area = monitors[m];
        // Another monitor in that place (or a changed resolution) gets a fresh window.
        if (store.GetInt(MonitorWidthKey, -1) != area.Width || store.GetInt(MonitorHeightKey, -1) != area.Height) return null;
        int w = Math.Clamp(store.GetInt(WidthKey, 0), MinWidth, Math.Max(MinWidth, area.Width));
        int h = Math.Clamp(store.GetInt(HeightKey, 0), MinHeight, Math.Max(MinHeight, area.Height));
        // Keep it on that monitor, title bar included.
        int x = Math.Clamp(store.GetInt(XKey, area.X), area.X, area.X + Math.Max(0, area.Width - w));
        int y = Math.Clamp(store.GetInt(YKey, area.Y), area.Y, area.Y + Math.Max(0, area.Height - h));
        return new Placement(w, h, x, y, m);
    }

    public static void Store(IStoredSettings store, Placement p, MonitorArea monitor)
    {
        store.SetInt(WidthKey, p.Width);
        store.SetInt(HeightKey, p.Height);
        store.SetInt(XKey, p.X);
        store.SetInt(YKey, p.Y);
        store.SetInt(MonitorKey, p.Monitor);
        store.SetInt(MonitorWidthKey, monitor.Width);
        store.SetInt(MonitorHeightKey, monitor.Height);
    }

    // ---- the window system ------------------------------------------------------------------

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Moves and sizes the open window as chosen.</summary>
    public static void Apply(Placement p)
    {
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Keeps where the window is now (not while fullscreen or minimised: those are not a place).</summary>
    public static void Remember(IStoredSettings store)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var monitors = Monitors();
        int m = Raylib.GetCurrentMonitor();
        if (m < 0 || m >= monitors.Count) return;
        var at = Raylib.GetWindowPosition();
        Store(store, new Placement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, m), monitors[m]);
    }
}
