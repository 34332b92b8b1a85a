using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starsign.Effects;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Time;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Run;
using Color = Starsign.Engine.Graphics.Color;
using RImage = Raylib_cs.Image;

namespace Starsign.Desktop;

/// <summary>
/// The window: a resizable 540x960 "Starsign" window at 60 frames a second, the canvas scaled
/// into it, the mouse, keyboard and gamepad read through <see cref="DesktopInput"/> (Escape is the
/// back key and never closes the window), borderless fullscreen, screenshots and the demo's label.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly World world;
    private readonly RaylibRenderer renderer;
    private readonly RenderTexture2D canvas;
    private RaylibMixer? mixer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private ViewMapping mapping;
    private bool smoothCanvas, pixelPerfect;
    // The canvas drawn at a whole scale, for the window to filter down to a fractional one.
    private RenderTexture2D upscaled;
    private int upscaledBy = 1;
    private InputFrame held;
    private InputFrame drawn;
    private readonly FixedStepClock steps = new();
    private readonly StepInputQueue pending = new();
    private readonly RaylibDevices devices = new();
    private readonly FramePacer pacer = new();
    private (int w, int h, int rw, int rh) mappedSize;
    private DesktopInput? controls;
    private readonly RaylibEffectCanvas drawing;
    private readonly CanvasPainter painter = new();
    private readonly RecordingEffectCanvas effectsListed;
    private readonly RecordingPageCanvas pagesListed;

    private DesktopHost(World world, string screenshotFolder)
    {
        this.world = world;
        ScreenshotFolder = screenshotFolder;
        renderer = new RaylibRenderer();
        drawing = new RaylibEffectCanvas(renderer);
        effectsListed = new RecordingEffectCanvas(Screen, drawing);
        pagesListed = new RecordingPageCanvas(Screen, drawing);
        canvas = Raylib.LoadRenderTexture(ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        UpdateMapping();
        director = RunDirector.Of(world);
        // A quiet pass (a seek) is not heard.
        director.QuietChanged += Hush;
        director.ShownChanged += Shown;
    }

    // Says which world is drawn and heard: the game's own, or one a replay's seek shows.
    private readonly RunDirector director;

    /// <summary>Another world is shown: the sound goes with it, and what the last one was playing stops.</summary>
    private void Shown(World from, World to)
    {
        from.AudioOutput = null;
        if (mixer is null) return;
        mixer.Core.Keep([]);
        // Within a quiet pass its end gives the sound back.
        if (!director.Quiet) Hush(false);
    }

    public List<IInputDriver> Drivers { get; } = new();

    /// <summary>Bursts, flashes, popups and shake drawn over the game; null draws none.</summary>
    public EffectLayer? Effects { get; set; }

    /// <summary>Where the effect layer's sounds go, when there is an audio device.</summary>
    public IFeedbackSpeaker? Speaker => mixer;

    /// <summary>
    /// Quiets the game's sounds while frames run that nobody should hear (a seek plays a replay
    /// again up to a frame), and lets them be heard after: what plays on by itself (the music) is
    /// taken up again, what was struck on the way is not heard.
    /// </summary>
    public void Hush(bool quiet)
    {
        if (mixer is null) return;
        var shown = director.Shown;
        if (quiet)
        {
            shown.AudioOutput = null;
            mixer.Core.Keep([]);
            return;
        }
        shown.AudioOutput = mixer;
        foreach (var source in shown.AudioSources)
            if (source.IsPlaying) source.Play();
    }

    /// <summary>The player's volumes, which the mixer follows.</summary>
    public Volumes Volumes { get; } = new();

    /// <summary>Renders drawn on top of the game (the advert layer), in window pixels.</summary>
    public Action<IPageCanvas, ViewMapping>? Overlay { get; set; }

    /// <summary>The screen in words: while it records, every drawn frame lists what it drew.</summary>
    public ScreenList Screen { get; } = new();

    /// <summary>The session's frame figures; F3 shows the last second of them over the game.</summary>
    public FrameStats? Stats { get; set; }

    private bool showStats;
    private string statsText = "";
    private int statsAge, statsWidth;
    private const int StatsSize = 10;

    public ViewMapping Mapping => mapping;

    /// <summary>The player's devices as this frame reads them.</summary>
    public IDeviceInput Devices => devices;

    /// <summary>The keyboard, mouse and gamepad layer; without one the window makes a plain one.</summary>
    public DesktopInput Controls
    {
        get => controls ??= new DesktopInput(world, world.Preferences, null, null) { Fullscreen = IsFullscreen };
        set => controls = value;
    }

    /// <summary>Where F12 puts its pictures (beside the settings, never the folder the game was started from).</summary>
    public string ScreenshotFolder { get; }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Says why no window can be opened here, or null when one can.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display found: run with --headless, or under a virtual screen (xvfb-run -a)";
        return null;
    }

    public static DesktopHost? Open(World world, string screenshotFolder, bool fullscreen, bool mute, Sprite? icon, out string? error)
    {
        error = WhyNoDisplay();
        if (error is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Starsign");
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window: run with --headless, or under a virtual screen (xvfb-run -a)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // No target frame rate: Raylib's frame end is not used, the pacer holds the 60 frames.
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (icon is not null) SetIcon(icon);
        var placement = WindowPlacement.Choose(world.Preferences, WindowPlacement.Monitors(), Raylib.GetCurrentMonitor());
        WindowPlacement.Apply(placement);
        world.Log.Write($"window {placement.Width}x{placement.Height} at {placement.X},{placement.Y} on monitor {placement.Monitor}");
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        var host = new DesktopHost(world, screenshotFolder);
        if (MouseButtonWatch.TryInstall() is { } why) world.Log.Write($"quick clicks are read by polling ({why})");
        if (!mute)
        {
            // Raylib's and the sound library's own complaints are left out: the game says it once.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            QuietStderr.Run(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                host.mixer = new RaylibMixer();
                world.AudioOutput = host.mixer;
            }
            else world.Log.Warn("no audio device: the game runs silent");
        }
        return host;
    }

    private static void SetIcon(Sprite icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            var img = new RImage { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    private static (int, int, int, int) WindowSizes() =>
        (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void UpdateMapping()
    {
        mappedSize = WindowSizes();
        pixelPerfect = WindowPlacement.PixelPerfect(world.Preferences);
        // The scale is chosen in the framebuffer's real pixels, so a high-DPI screen stays sharp.
        mapping = ViewMapping.For(mappedSize.w, mappedSize.h, mappedSize.rw, mappedSize.rh, pixelPerfect);
        // Filtered straight from the canvas only when the window is smaller than it.
        bool smooth = mapping.Smooth && mapping.DrawScale == 1;
        if (smooth != smoothCanvas)
        {
            smoothCanvas = smooth;
            Raylib.SetTextureFilter(canvas.Texture, smoothCanvas ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (mapping.DrawScale != upscaledBy)
        {
            if (upscaledBy > 1) Raylib.UnloadRenderTexture(upscaled);
            upscaledBy = mapping.DrawScale;
            if (upscaledBy > 1)
            {
                upscaled = Raylib.LoadRenderTexture(ViewMapping.CanvasWidth * upscaledBy, ViewMapping.CanvasHeight * upscaledBy);
                Raylib.SetTextureFilter(upscaled.Texture, TextureFilter.Bilinear);
            }
        }
        // The game's own screen stays in world units: the pointer arrives in them already, and
        // a round trip through window pixels would round the ship's place differently in every
        // window size (and differently from headless).
    }

    /// <summary>True when the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => pacer.CloseRequested || Raylib.WindowShouldClose() || world.App.QuitRequested;

    /// <summary>Takes the window over while it holds it (the replays).</summary>
    public IWindowMode? Mode { get; set; }

    /// <summary>The share of real time the game runs at (below 1 only in an assisted practice).</summary>
    public Func<double> GameSpeed { get; set; } = () => 1;


    /// <summary>Game frames simulated so far.</summary>
    public long Steps { get; private set; }

    /// <summary>
    /// Reads input, runs the game frames this drawn frame is worth (each exactly 1/60 s, at most
    /// <paramref name="maxSteps"/>, none once <paramref name="stop"/> says so) and draws.
    /// Returns the number of game frames run.
    /// </summary>
    public int Frame(int maxSteps = FixedStepClock.MaxStepsPerDraw, Func<bool>? stop = null)
    {
        double dt = clock.Elapsed.TotalSeconds;
        clock.Restart();
        // Polled many times a frame, Raylib's "resized" lasts only until the next poll: compare sizes.
        // (A move to a screen of another density changes only the framebuffer's size.)
        if (WindowSizes() != mappedSize || WindowPlacement.PixelPerfect(world.Preferences) != pixelPerfect) UpdateMapping();

        devices.BeginFrame();
        var mode = Mode is { } m && m.Holds(world) ? m : null;
        var cmd = Controls.Frame(devices, mapping, Math.Min(dt, GameTime.MaxFrameDelta), ref drawn, windowTaken: mode is not null);
        // The demo may have handed the window over just now (to a recorded run).
        if (mode is null && Mode is { } late && late.Holds(world)) mode = late;
        Controls.Held(mode is not null, devices.MouseDown);
        mode?.Read(devices, mapping, dt);
        if (devices.KeyPressed(Key.F3)) showStats = !showStats;
        if (cmd.ToggleFullscreen) ToggleFullscreen();
        if (cmd.ToggleMute)
        {
            Volumes.Muted = !Volumes.Muted;
            Controls.Say(Volumes.Muted ? "SOUND MUTED (M)" : "SOUND ON");
        }
        Volumes.Read(world.Preferences);
        if (mixer is not null) Volumes.ApplyTo(mixer.Core);
        if (Controls.PlayerPlays && mode is null) pending.Offer(drawn);

        // An assisted practice runs fewer frames a second, each one the same 1/60 s of the game.
        int due = Math.Min(steps.StepsFor(dt * Math.Clamp(GameSpeed(), 0.1, 1)), Math.Max(0, maxSteps));
        int ran = 0;
        if (mode is not null)
        {
            ran = mode.Step(world, due);
            Steps += ran;
            due = 0;
        }
        while (ran < due && stop?.Invoke() != true && !world.App.QuitRequested)
        {
            if (Controls.PlayerPlays) held = pending.Take();
            else
            {
                held.BackPressed = false;
                held.AnyActivity = false;
            }
            foreach (var d in Drivers) d.Drive(world, ref held);
            world.Frame(FixedStepClock.FrameSeconds, held);
            ran++;
            Steps++;
        }
        pacer.Poll(devices);
        FollowCursor();
        Draw();
        if (cmd.Screenshot) SaveToScreenshotFolder();
        return ran;
    }

    private void FollowCursor()
    {
        bool flies = CursorPolicy.PlayerFlies(world, Controls.PlayerPlays);
        bool menu = CursorPolicy.MenuOver(world, Controls.Page.IsOpen);
        bool hide = CursorPolicy.Hidden(flies, menu, mapping, devices.Mouse);
        if (hide == Raylib.IsCursorHidden()) return;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    /// <summary>Borderless fullscreen on the monitor the window is on, and back.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        UpdateMapping();
        Controls.Fullscreen = IsFullscreen;
        world.Log.Write(IsFullscreen ? "fullscreen" : "windowed");
    }

    private void SaveToScreenshotFolder()
    {
        var folder = ScreenshotFolder;
        try
        {
            Directory.CreateDirectory(folder);
            var file = ScreenshotNames.Next(folder, DateTime.Now);
            if (SaveScreenshot(file)) world.Log.Write($"screenshot saved to {file}");
            else world.Log.Warn($"could not save the screenshot {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"could not save a screenshot in {folder}: {e.Message}");
        }
    }

    private void Draw()
    {
        // Listing goes through the same calls as drawing: what is listed is what was drawn.
        bool listing = Screen.Recording;
        if (listing)
        {
            Screen.Clear();
            pagesListed.View = mapping;
        }
        IEffectCanvas effectCanvas = listing ? effectsListed : drawing;
        IPageCanvas pages = listing ? pagesListed : drawing;
        Raylib.BeginTextureMode(canvas);
        painter.Paint(director.Shown, renderer, Effects, effectCanvas, Screen);
        Raylib.EndTextureMode();
        var src = new Rectangle(0, 0, ViewMapping.CanvasWidth, -ViewMapping.CanvasHeight);
        var picture = canvas;
        if (upscaledBy > 1)
        {
            // Every canvas pixel becomes a whole block first; the filter then takes all of them down alike.
            Raylib.BeginTextureMode(upscaled);
            Raylib.DrawTexturePro(canvas.Texture, src, new Rectangle(0, 0, ViewMapping.CanvasWidth * upscaledBy, ViewMapping.CanvasHeight * upscaledBy),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            picture = upscaled;
            src = new Rectangle(0, 0, ViewMapping.CanvasWidth * upscaledBy, -ViewMapping.CanvasHeight * upscaledBy);
        }
        pacer.Poll(devices);

        Raylib.BeginDrawing();
        // The shake moves the picture of the canvas, never anything in the game.
        var shake = Effects?.Shake ?? Vector2.Zero;
        var dest = new Rectangle(mapping.OffsetX + shake.X * mapping.Scale, mapping.OffsetY + shake.Y * mapping.Scale, mapping.Width, mapping.Height);
        Letterbox(dest);
        Raylib.DrawTexturePro(picture.Texture, src, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        // The focus frame on the scene, the window's own pages, then the advert over all of them: it covers the whole window.
        DrawFocus(pages);
        Mode?.Draw(pages, mapping);
        DrawDesktopLayer(pages);
        Overlay?.Invoke(pages, mapping);
        DrawNotice(pages);
        if (showStats && Stats is { } stats) DrawStats(pages, stats);
        pacer.EndFrame(devices);
    }

    /// <summary>Black only where the canvas leaves the window bare: clearing under it is wasted drawing.</summary>
    private static void Letterbox(Rectangle canvasAt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int left = (int)MathF.Floor(canvasAt.X), top = (int)MathF.Floor(canvasAt.Y);
        int right = (int)MathF.Ceiling(canvasAt.X + canvasAt.Width), bottom = (int)MathF.Ceiling(canvasAt.Y + canvasAt.Height);
        var black = Raylib_cs.Color.Black;
        if (top > 0) Raylib.DrawRectangle(0, 0, w, top, black);
        if (bottom < h) Raylib.DrawRectangle(0, bottom, w, h - bottom, black);
        if (left > 0) Raylib.DrawRectangle(0, top, left, bottom - top, black);
        if (right < w) Raylib.DrawRectangle(right, top, w - right, bottom - top, black);
    }

    /// <summary>A small corner of frame figures: the text is made anew four times a second, not every frame.</summary>
    private void DrawStats(IPageCanvas pages, FrameStats stats)
    {
        if (statsAge-- <= 0)
        {
            var (mean, max) = stats.LastSecond();
            statsText = $"frame {mean:0.0} ms, worst {max:0.0} ms\n{(stats.Steady ? stats.SteadyBytesPerFrame : stats.BytesPerFrame):0} B/frame, gen0 {stats.Collections(0)} gen2 {stats.Collections(2)}";
            statsAge = 15;
            statsWidth = (int)pages.TextWidth(statsText, StatsSize, StatsSize / 10f);
        }
        pages.Open("frame figures");
        pages.Fill(new System.Drawing.RectangleF(4, 4, statsWidth + 8, StatsSize * 2 + 10), Color.FromBytes(0, 0, 0, 170));
        pages.Text(statsText, new Vector2(8, 8), StatsSize, StatsSize / 10f, Color.FromBytes(170, 255, 170));
        pages.Close();
    }

    /// <summary>The frame around the scene's button that has the keys' focus.</summary>
    private void DrawFocus(IPageCanvas pages)
    {
        float unit = mapping.Scale;
        if (Controls.FocusFrame is { } box)
        {
            float pad = 2 * unit;
            pages.Open("focus");
            pages.Outline(new System.Drawing.RectangleF(mapping.OffsetX + box.X * unit - pad, mapping.OffsetY + box.Y * unit - pad, box.Width * unit + 2 * pad, box.Height * unit + 2 * pad),
                MathF.Max(1, unit), Color.FromBytes(255, 214, 110, 230));
            pages.Close();
        }
    }

    /// <summary>The CONTROLS page and the demo's label.</summary>
    private void DrawDesktopLayer(IPageCanvas pages)
    {
        var c = Controls;
        float unit = mapping.Scale;
        if (c.Page.IsOpen) ControlsPageView.Draw(pages, mapping, c.Page, c.Keys);
        if (c.DemoActive)
        {
            // Steady enough to read, pulsing so it is not mistaken for part of the game.
            float size = 30 * unit;
            var text = DesktopInput.DemoLabel;
            float width = pages.TextWidth(text, size, size / 10);
            var at = mapping.WorldToWindow(new Vector2(0, 0.8f));
            byte alpha = (byte)(170 + 85 * MathF.Sin((float)pages.Seconds * 3f));
            var place = new Vector2(MathF.Round(at.X - width / 2), MathF.Round(at.Y - size / 2));
            pages.Open("demo", text);
            pages.Text(text, place + new Vector2(unit, unit), size, size / 10, Color.FromBytes(8, 6, 24, alpha));
            pages.Text(text, place, size, size / 10, Color.FromBytes(255, 214, 110, alpha));
            pages.Close();
        }
    }

    /// <summary>The short notices (sound muted, a save problem): over everything, the advert too.</summary>
    private void DrawNotice(IPageCanvas pages)
    {
        var c = Controls;
        float unit = mapping.Scale;
        if ((c.Notice ?? SaveNotice?.Invoke()) is { } notice)
        {
            float size = 10 * unit;
            float width = pages.TextWidth(notice, size, size / 10);
            // A long notice (a save problem with its cause) is drawn smaller to fit the canvas.
            if (width > mapping.Width * 0.94f)
            {
                size *= mapping.Width * 0.94f / width;
                width = pages.TextWidth(notice, size, size / 10);
            }
            var at = mapping.WorldToWindow(new Vector2(0, -4.6f));
            pages.Open("notice", notice);
            pages.Text(notice, new Vector2(MathF.Round(at.X - width / 2), MathF.Round(at.Y - size / 2)), size, size / 10, Color.FromBytes(237, 232, 255));
            pages.Close();
        }
    }

    /// <summary>Where the pages over the game draw.</summary>
    public IPageCanvas Canvas => drawing;

    /// <summary>A lasting line while progress cannot be saved; the desktop's short notices go first.</summary>
    public Func<string?>? SaveNotice { get; set; }

    /// <summary>Saves what the window shows as a PNG.</summary>
    public bool SaveScreenshot(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(img, Path.GetFullPath(file));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        MouseButtonWatch.Uninstall();
        WindowPlacement.Remember(world.Preferences);
        director.Shown.AudioOutput = null;
        world.AudioOutput = null;
        mixer?.Dispose();
        if (mixer is not null) Raylib.CloseAudioDevice();
        renderer.Dispose();
        if (upscaledBy > 1) Raylib.UnloadRenderTexture(upscaled);
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }
}
