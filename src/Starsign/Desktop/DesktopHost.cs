using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starsign.Engine;
using RImage = Raylib_cs.Image;

namespace Starsign.Desktop;

/// <summary>
/// The window: a resizable 540x960 "Starsign" window at 60 frames a second, the canvas scaled
/// into it, the mouse as the pointer and Escape as the back key (it never closes the window).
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
    private bool smoothCanvas;
    private InputFrame held;

    private DesktopHost(World world)
    {
        this.world = world;
        renderer = new RaylibRenderer();
        canvas = Raylib.LoadRenderTexture(ViewMapping.CanvasWidth, ViewMapping.CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        UpdateMapping();
    }

    public List<IInputDriver> Drivers { get; } = new();

    /// <summary>Renders drawn on top of the game (the advert layer), in window pixels.</summary>
    public Action<ViewMapping>? Overlay { get; set; }

    public ViewMapping Mapping => mapping;

    /// <summary>Says why no window can be opened here, or null when one can.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display found: run with --headless, or under a virtual screen (xvfb-run -a)";
        return null;
    }

    public static DesktopHost? Open(World world, bool fullscreen, bool mute, Sprite? icon, out string? error)
    {
        error = WhyNoDisplay();
        if (error is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Starsign");
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window: run with --headless, or under a virtual screen (xvfb-run -a)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(135, 240);
        if (icon is not null) SetIcon(icon);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        var host = new DesktopHost(world);
        if (!mute)
        {
            Raylib.InitAudioDevice();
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

    private void UpdateMapping()
    {
        mapping = ViewMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (mapping.Smooth != smoothCanvas)
        {
            smoothCanvas = mapping.Smooth;
            Raylib.SetTextureFilter(canvas.Texture, smoothCanvas ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        world.Input.ScreenToWorldMap = p => mapping.WindowToWorld(p);
        world.Input.WorldToScreenMap = p => mapping.WorldToWindow(p);
    }

    /// <summary>True when the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || world.App.QuitRequested;

    /// <summary>Reads input, runs one frame of the world and draws it.</summary>
    public void Frame()
    {
        double dt = clock.Elapsed.TotalSeconds;
        clock.Restart();
        if (Raylib.IsWindowResized()) UpdateMapping();

        var mouse = Raylib.GetMousePosition();
        held.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        held.Pointer = mapping.WindowToWorld(mouse);
        held.BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        held.AnyActivity = held.PointerHeld || Raylib.GetKeyPressed() != 0 || Raylib.GetMouseDelta() != Vector2.Zero;
        foreach (var d in Drivers) d.Drive(world, ref held);
        world.Frame(dt, held);
        Draw();
    }

    private void Draw()
    {
        Raylib.BeginTextureMode(canvas);
        renderer.Draw(world);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var src = new Rectangle(0, 0, ViewMapping.CanvasWidth, -ViewMapping.CanvasHeight);
        var dest = new Rectangle(mapping.OffsetX, mapping.OffsetY, mapping.Width, mapping.Height);
        Raylib.DrawTexturePro(canvas.Texture, src, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Overlay?.Invoke(mapping);
        Raylib.EndDrawing();
    }

    public RaylibRenderer Renderer => renderer;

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
        world.AudioOutput = null;
        mixer?.Dispose();
        if (mixer is not null) Raylib.CloseAudioDevice();
        renderer.Dispose();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }
}
