using System.Diagnostics;
using Starsign.Cli;
using Starsign.Desktop;
using Starsign.Engine;
using Starsign.Game;
using Starsign.Input;
using Starsign.Settings;

namespace Starsign.Run;

/// <summary>
/// Puts the program together from the options: settings, log, resources, the game's scene, the
/// drivers (script, pilot) and either the window or the headless loop; dump and screenshot at exit.
/// </summary>
public static class GameLauncher
{
    public const int NoDisplayExitCode = 1;

    /// <summary>Makes the pilot for --autoplay; set by the program (the pilot lives in the game).</summary>
    public static Func<World, int, IInputDriver>? PilotFactory { get; set; }

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var launched = SinceLaunch();
        if (!options.Headless && DesktopHost.WhyNoDisplay() is { } noDisplay)
        {
            stderr.WriteLine($"starsign: {noDisplay}");
            return NoDisplayExitCode;
        }

        var dataDir = options.DataDir ?? SettingsLocation.DefaultDataDir();
        var log = new List<string>();
        using var logFile = OpenLogFile(dataDir, log);
        var settings = SettingsStore.Open(dataDir, log.Add);
        var world = new World(settings, options.Seed);
        world.Log.AddSink(line => stdout.WriteLine(line));
        if (logFile is not null) world.Log.AddSink(logFile.WriteLine);
        foreach (var early in log) world.Log.Warn(early);

        try
        {
            return Play(world, options, dataDir, launched, stderr);
        }
        finally
        {
            (settings as IDisposable)?.Dispose();
        }
    }

    /// <summary>A clock started when the process was, so the start-up figure includes the runtime's own start.</summary>
    private static Stopwatch SinceLaunch()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Offset = DateTime.UtcNow - started;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            Offset = TimeSpan.Zero;
        }
        return clock;
    }

    private static TimeSpan Offset;

    private static double Milliseconds(Stopwatch launched) => (launched.Elapsed + Offset).TotalMilliseconds;

    private static int Play(World world, LaunchOptions options, string dataDir, Stopwatch launched, TextWriter stderr)
    {
        world.Resources.AddFirst(new AssetsFolderProvider(AssetsFolder(), PngDecoder.Read, world.Log.Warn));
        StarsignGame.Install(world);
        // The art and sound are made on other cores while the window opens.
        var preload = Task.Run(() => StarsignGame.Preload(world));

        DesktopHost? host = null;
        if (!options.Headless)
        {
            var controls = new DesktopInput(world, world.Settings, PilotFactory is { } demoPilot ? seed => demoPilot(world, seed) : null, StarsignGame.FirstScene)
            {
                // Scripted and autoplayed launches run as written: no demo breaks in.
                AttractEnabled = options.Input is null && !options.Autoplay,
                PlayerPlays = options.Input is null && !options.Autoplay,
            };
            bool fullscreen = options.Fullscreen || controls.StoredFullscreen;
            host = DesktopHost.Open(world, fullscreen, options.Mute, world.Resources.TryLoadSprite("Sprites/UI/Icon"), out var error);
            if (host is null)
            {
                stderr.WriteLine($"starsign: {error}");
                return NoDisplayExitCode;
            }
            controls.Fullscreen = DesktopHost.IsFullscreen;
            host.Controls = controls;
            host.ScreenshotFolder = Path.Combine(dataDir, "screenshots");
            world.App.Launcher = new SystemLinkLauncher();
            var ads = new DesktopRewardedVideo(n => world.Resources.TryLoadSprite($"Sprites/Ships/Ship{n}"));
            world.Ads = ads;
            var renderer = host.Renderer;
            var devices = host.Devices;
            host.Overlay = view =>
            {
                // Nobody is there to press close for the pilot (--autoplay or the demo).
                ads.CloseByItselfAfter = options.Autoplay || controls.DemoActive ? 2 : null;
                ads.ReadClose(devices, view);
                ads.Draw(view, renderer);
            };
        }

        try
        {
            preload.Wait();
            world.LoadSceneNow(StarsignGame.FirstScene);
            var drivers = new List<IInputDriver>();
            ScriptDriver? script = null;
            if (options.Input is { } input)
            {
                script = new ScriptDriver(input,
                    file => WriteDump(world, file),
                    file =>
                    {
                        if (host is null) world.Log.Warn($"screenshot {file}: pictures need a window (no --headless)");
                        else Screenshot(world, host, file);
                    });
                drivers.Add(script);
            }
            if (options.Autoplay && PilotFactory is { } pilot) drivers.Add(pilot(world, options.Seed ?? Environment.TickCount));

            long frames = 0;
            bool firstDrawn = false;
            if (host is null)
            {
                var runner = new HeadlessRunner(world);
                runner.Drivers.AddRange(drivers);
                while (!world.App.QuitRequested && (options.Frames is not { } n || frames < n) && script?.QuitAfterFrame != true)
                {
                    runner.Step();
                    frames++;
                    if (!firstDrawn)
                    {
                        firstDrawn = true;
                        world.Log.Write($"first frame after {Milliseconds(launched):0} ms from launch");
                    }
                }
            }
            else
            {
                host.Drivers.AddRange(drivers);
                while (!host.ShouldClose && (options.Frames is not { } n || frames < n) && script?.QuitAfterFrame != true)
                {
                    host.Frame();
                    frames++;
                    if (!firstDrawn)
                    {
                        firstDrawn = true;
                        world.Log.Write($"first frame drawn {Milliseconds(launched):0} ms after launch");
                    }
                }
            }

            if (options.Dump is { } dump) WriteDump(world, dump);
            if (options.Screenshot is { } shot)
            {
                if (host is null) world.Log.Warn($"--screenshot {shot}: pictures need a window (no --headless)");
                else Screenshot(world, host, shot);
            }
            return 0;
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static void WriteDump(World world, string file)
    {
        try
        {
            SceneDump.Write(world, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"could not write the dump {file}: {e.Message}");
        }
    }

    private static void Screenshot(World world, DesktopHost host, string file)
    {
        if (host.SaveScreenshot(file)) world.Log.Write($"screenshot saved to {Path.GetFullPath(file)}");
        else world.Log.Warn($"could not save the screenshot {file}");
    }

    private static string AssetsFolder()
    {
        var here = Path.Combine(Directory.GetCurrentDirectory(), "assets");
        return Directory.Exists(here) ? here : Path.Combine(AppContext.BaseDirectory, "assets");
    }

    private static StreamWriter? OpenLogFile(string dataDir, List<string> warnings)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return new StreamWriter(Path.Combine(dataDir, "starsign.log"), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            warnings.Add($"no log file in '{dataDir}': {e.Message}");
            return null;
        }
    }
}
