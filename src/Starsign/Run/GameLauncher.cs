using System.Diagnostics;
using Starsign.Cli;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Art;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Scripting;
using Starsign.Settings;

namespace Starsign.Run;

/// <summary>
/// Puts the program together from the options: settings, log, resources, the game's scene, the
/// drivers (script, pilot) and either the window or the headless loop; dump and screenshot at exit.
/// </summary>
public static class GameLauncher
{
    public const int NoDisplayExitCode = 1;

    /// <summary>Game code threw and the game stopped (bad input is 2).</summary>
    public const int GameErrorExitCode = 3;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var launched = new LaunchClock();
        // Verifying opens nothing of the player's: no settings, no log, no window.
        if (options.Headless && options.Replay is { } replayFile && options.From is null)
            return ReplayVerifier.Run(replayFile, stdout, stderr, new ReplayVerifier.Inspection(options.Frames, options.Dump, options.Input));
        if (!options.Headless && DesktopHost.WhyNoDisplay() is { } noDisplay)
        {
            stderr.WriteLine($"starsign: {noDisplay}");
            return NoDisplayExitCode;
        }

        var dataDir = options.DataDir ?? SettingsLocation.DefaultDataDir();
        var relay = new LogRelay();
        using var folderLock = DataFolderLock.Take(dataDir, out var refused);
        bool secondCopy = refused is not null;
        LogFile? logFile = null;
        IStoredSettings settings;
        if (refused is not null)
        {
            relay.Warn($"{refused.Why}: this one plays on a copy of the progress in memory, saves nothing and keeps no log file");
            settings = SettingsStore.OpenCopy(dataDir, relay.Warn);
        }
        else
        {
            logFile = LogFile.Open(dataDir, out var logProblem);
            if (logProblem is not null) relay.Warn($"no log file in '{dataDir}': {logProblem}");
            settings = SettingsStore.Open(dataDir, relay.Warn, relay.Write);
        }
        // A second copy saves nothing, its runs included.
        if (secondCopy) options = options with { RecordReplays = false };
        var world = new World(settings, options.Seed);
        // The console gets the program's own lines; the rules' chatter stays in the file unless asked for.
        world.Log.AddSink(line => stdout.WriteLine(line), rules: options.Verbose);
        if (logFile is not null) world.Log.AddSink(logFile.WriteLine);
        relay.Attach(world.Log);
        var saving = SaveNotice(settings, refused);
        var activity = new Activity();
        // From here a polite stop ends the game as QUIT does: the run kept, the settings closed below.
        using var stops = new StopSignals();

        // The one guard around the game: whatever throws, the log says where and when, the
        // player gets one line, and the settings are still closed below.
        try
        {
            return Play(world, options, dataDir, launched, stdout, stderr, saving, activity, stops);
        }
        catch (BehaviourFailure failure)
        {
            world.Log.Write($"ERROR: {failure.Message} ({activity.Describe(world)}){Environment.NewLine}{failure.InnerException}");
            var log = logFile is null ? "the console" : logFile.Path;
            stderr.WriteLine($"starsign: the game stopped after an error in {failure.Who} at frame {failure.Frame}; the details are in {log}");
            return GameErrorExitCode;
        }
        catch (Exception fault)
        {
            var cause = fault is AggregateException { InnerExceptions.Count: 1 } one ? one.InnerExceptions[0] : fault;
            world.Log.Write($"ERROR: the program failed outside the game's code ({activity.Describe(world)}): {cause.GetType().Name}: {cause.Message}{Environment.NewLine}{fault}");
            var log = logFile is null ? "the console" : logFile.Path;
            stderr.WriteLine($"starsign: the game stopped after an unexpected error while {activity.Step} at frame {world.Time.FrameCount} " +
                             $"({cause.GetType().Name}: {cause.Message}); the details are in {log}");
            return GameErrorExitCode;
        }
        finally
        {
            (settings as IDisposable)?.Dispose();
            if (logFile is { Dropped: > 0 } dropped) stdout.WriteLine($"log: {dropped.Dropped} lines could not be written to {dropped.Path}");
            logFile?.Dispose();
        }
    }

    /// <summary>What the window says while progress is not reaching the disk; null while it is.</summary>
    internal static Func<string?> SaveNotice(IStoredSettings settings, DataFolderLock.Refusal? refused)
    {
        if (refused is not null) return () => refused.Notice;
        if (settings is SqliteSettings sqlite) return () => sqlite.SaveProblem is { } cause ? SaveFailure.Notice(cause) : null;
        return () => null;
    }

    /// <summary>A clock that counts from the start of the process, so the start-up figure includes the runtime's own start.</summary>
    private sealed class LaunchClock
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly TimeSpan before;

        public LaunchClock()
        {
            try
            {
                before = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                before = TimeSpan.Zero;
            }
        }

        public double Milliseconds => (clock.Elapsed + before).TotalMilliseconds;
    }

    private static int Play(World world, LaunchOptions options, string dataDir, LaunchClock launched, TextWriter stdout, TextWriter stderr, Func<string?> saving,
        Activity activity, StopSignals stops)
    {
        Install(world, options);
        // The pictures are made on other cores while the window opens; the sounds after the first frame.
        var preload = Task.Run(() => StarsignGame.PreloadPictures(world));

        // A replay to watch is read first: a bad file stops the launch before a window opens.
        Replay? toWatch = null;
        if (options.Replay is { } watchFile && ReadToWatch(watchFile, options, stderr, out toWatch) is { } badReplay) return badReplay;

        // The ghost asked for is read first too: a bad file stops the launch as --replay's does.
        Replay? ghostRun = null;
        if (options.Ghost is { } ghostFile)
        {
            try
            {
                ghostRun = ReplayVerifier.Load(ghostFile);
            }
            catch (ReplayFormatException e)
            {
                stderr.WriteLine($"starsign: --ghost {e.Message}");
                return ReplayVerifier.NotAReplay;
            }
        }

        // A practice run is found (and a boss's entry reached) before a window opens.
        PracticeRun? practice = null;
        if (options.Practising)
        {
            activity.Step = "finding where the practice run starts";
            var start = PracticeLaunch.Find(world, options, toWatch, ReplayLibrary.FolderIn(dataDir), out var problem);
            if (start is null)
            {
                stderr.WriteLine($"starsign: {problem}");
                return CommandLineResult.BadInputExitCode;
            }
            practice = new PracticeRun(start, options.Trainer, options.Speed);
            toWatch = null;
        }

        WindowScreens? screens = null;
        if (!options.Headless)
        {
            screens = WindowScreens.Open(world, options, dataDir, saving, out var error);
            if (screens is null)
            {
                stderr.WriteLine($"starsign: {error}");
                return NoDisplayExitCode;
            }
        }
        var host = screens?.Host;
        // The screen in words: the window's list, or headless one of what the window would draw.
        var screen = host?.Screen ?? new ScreenList();

        // In the window each ship's best run is the ghost; headless only the one asked for races
        // (what a headless run lists must not hang on how far the background checks have come).
        var ghostFinder = screens is not null && ghostRun is null ? new GhostFinder(ReplayLibrary.FolderIn(dataDir)) : null;
        // Every run is recorded, a window's or a headless one's, unless told otherwise.
        var recording = options.RecordReplays ? new Recording(world, dataDir, () =>
        {
            screens?.Replays.FolderChanged();
            ghostFinder?.FolderChanged();
        }) : null;
        try
        {
            preload.Wait();
            // Headless too: the layer hears every event; only its drawing needs the window.
            var effects = EffectLayer.Attach(world, host?.Speaker);
            effects.Ghost = Ghost.Attach(world, ghostFinder is null ? null : ghostFinder.BestOf, ghostRun);
            if (screens is not null)
            {
                screens.Host.Effects = effects;
                screens.Controls.WindowControls.Add(effects.OfferButtons);
                if (recording is not null) effects.WatchLastRun = () => WatchAgain(world, recording, screens.Replays);
            }
            if (practice is not null)
            {
                activity.Step = "playing the practice run's source to the take-over";
                if (screens is not null) screens.Practice.Fly(practice);
                else
                {
                    practice.Begin(world);
                    world.Log.Write(PracticeLaunch.Describe(practice));
                }
            }
            else if (options.Daily is { } day)
            {
                activity.Step = "loading the daily challenge";
                RunDirector.Of(world).StartDaily(day, StarsignGame.FirstScene);
                world.Log.Write($"daily {DailyRules.Text(day)}: seed {DailyRules.Seed(day)}, ship {DailyRules.Ship(day)}");
            }
            else
            {
                activity.Step = "loading the first scene";
                world.LoadSceneNow(StarsignGame.FirstScene);
            }
            if (toWatch is not null) screens?.Replays.Watch(toWatch);
            var drivers = new List<IInputDriver>();
            ScriptDriver? script = null;
            // A file asked for that could not be written: the run goes on, the status says so at the end.
            bool notWritten = false;
            if (options.Input is { } input)
            {
                script = new ScriptDriver(input,
                    file => notWritten |= !WriteDump(world, file, activity, screen),
                    file =>
                    {
                        if (host is null) world.Log.Warn($"screenshot {file}: pictures need a window (no --headless)");
                        else notWritten |= !Screenshot(world, host, file, activity);
                    })
                {
                    // Beside a take-over a script counts from it, as --frames does.
                    FrameOrigin = practice?.HandOverFrame ?? 0,
                };
                drivers.Add(script);
                // Beside a replay in the window the script looks at the frames the replay plays.
                if (toWatch is not null && screens is not null)
                {
                    var looks = script;
                    screens.Replays.BeforeFrame = w =>
                    {
                        var frame = default(InputFrame);
                        looks.Drive(w, ref frame);
                    };
                }
                activity.Script = script;
            }
            if (options.Autoplay) drivers.Add(WindowScreens.Pilot(options.Seed ?? (options.Daily is { } pilotsDay ? DailyRules.Seed(pilotsDay) : Environment.TickCount)));
            drivers.AddRange(options.MoreDrivers);
            activity.Step = "playing";

            var stats = new FrameStats();
            // The screen in words is written only where a dump is asked for; otherwise nothing is listed.
            screen.Recording = options.Dump is not null || options.Input?.Commands.Any(c => c.Kind == ScriptCommandKind.Dump) == true;
            if (screens is null) RunHeadless(world, options, launched, drivers, script, practice, stats, effects, screen, stops);
            else RunWindow(world, options, launched, screens, drivers, script, toWatch is not null, stats, stops);

            if (stops.Name is { } stoppedBy) world.Log.Write($"stopped by {stoppedBy} at frame {world.Time.FrameCount}: ending as QUIT does (a run in flight is kept as -unfinished)");

            if (screens is null && practice is not null) PracticeLaunch.Report(practice, world.Log.Write);
            else if (screens?.Practice.Flying is { } flying) PracticeLaunch.Report(flying, world.Log.Write);
            if (options.Stats) world.Log.Write(stats.Report(host is null ? "frame time" : "drawn frame time"));
            if (options.Dump is { } dump) notWritten |= !WriteDump(world, dump, activity, screen);
            if (options.Screenshot is { } shot)
            {
                if (host is null) world.Log.Warn($"--screenshot {shot}: pictures need a window (no --headless)");
                else notWritten |= !Screenshot(world, host, shot, activity);
            }
            activity.Step = "closing";
            return stops.ExitCode ?? (notWritten ? OutputFile.NotWrittenExitCode : 0);
        }
        finally
        {
            recording?.Dispose();
            host?.Dispose();
        }
    }

    /// <summary>The game, its assets and (headless or muted) silence in place of its sounds.</summary>
    private static void Install(World world, LaunchOptions options)
    {
        world.Resources.AddFirst(new AssetsFolderProvider(AssetsFolder(), PngDecoder.Read, world.Log.Warn));
        // Headless or muted nothing is heard: the sounds are not made at all.
        if (options.Headless || options.Mute) world.Resources.AddFirst(new SilentSounds());
        StarsignGame.Install(world);
        // A lost run's records go to disk now rather than with the next change.
        if (world.Settings is SqliteSettings store)
            GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.RunLost) store.RequestFlush(); }, "the flush of a lost run's records");
    }

    /// <summary>Reads the replay of --replay; the exit status when it cannot be watched as asked, else null.</summary>
    private static int? ReadToWatch(string file, LaunchOptions options, TextWriter stderr, out Replay? toWatch)
    {
        toWatch = null;
        try
        {
            toWatch = ReplayVerifier.Load(file);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"starsign: --replay {e.Message}");
            return ReplayVerifier.NotAReplay;
        }
        // In the window too, --frames N stops on the replay's frame N (as a dump counts it).
        if (options.From is null && ReplayVerifier.FramesProblem(toWatch, options.Frames) is { } framesProblem)
        {
            stderr.WriteLine($"starsign: {framesProblem}");
            return ReplayVerifier.NotAReplay;
        }
        return null;
    }

    /// <summary>WATCH REPLAY on the summary: the last run, read back from its file.</summary>
    private static bool WatchAgain(World world, Recording recording, ReplayScreen screen)
    {
        if (recording.LastRunFile is not { } file) return false;
        Replay last;
        try
        {
            last = ReplayFile.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            world.Log.Warn($"replays: cannot watch the last run again: {e.Message}");
            return false;
        }
        screen.Watch(last);
        return screen.Watching;
    }

    private static void RunHeadless(World world, LaunchOptions options, LaunchClock launched, List<IInputDriver> drivers, ScriptDriver? script, PracticeRun? practice,
        FrameStats stats, EffectLayer effects, ScreenList screen, StopSignals stops)
    {
        long frames = 0;
        bool firstDrawn = false;
        var runner = new HeadlessRunner(world);
        // Headless draws nothing, but lists what the window would draw, frame by frame as it would.
        var painter = new CanvasPainter();
        var listed = new RecordingEffectCanvas(screen);
        runner.Drivers.AddRange(drivers);
        // The hand-over: the pointer stays where the run left it until a driver moves it.
        if (practice is not null) runner.Held = new InputFrame { PointerHeld = world.Input.PointerHeld, Pointer = world.Input.PointerWorld };
        while (!world.App.QuitRequested && (options.Frames is not { } n || frames < n) && script?.QuitAfterFrame != true && !stops.Requested)
        {
            stats.Begin();
            runner.Step();
            stats.End();
            frames++;
            if (screen.Recording)
            {
                screen.Clear();
                painter.Paint(world, null, effects, listed, screen);
            }
            if (practice is not null)
            {
                practice.AfterFrame();
                // A practice run ends with itself: nothing of the player's is played after it.
                if (practice.Over(world)) break;
                // Nobody is there to leave it: a practice ends with its fight, unless told how long to fly.
                if (options.Frames is null && practice.FightOver) break;
            }
            if (!firstDrawn)
            {
                firstDrawn = true;
                world.Log.Write($"first frame after {launched.Milliseconds:0} ms from launch");
                StarsignGame.StartSounds(world);
            }
        }
    }

    private static void RunWindow(World world, LaunchOptions options, LaunchClock launched, WindowScreens screens, List<IInputDriver> drivers, ScriptDriver? script,
        bool watching, FrameStats stats, StopSignals stops)
    {
        var host = screens.Host;
        long frames = 0;
        bool firstDrawn = false;
        host.Drivers.AddRange(drivers);
        host.Stats = stats;
        bool Stop() => script?.QuitAfterFrame == true || stops.Requested;
        // Made once: a method group handed over every frame is a new delegate every frame.
        Func<bool> stop = Stop;
        // A replay watched with --frames counts the world's frames, as its dump does, and ends with the replay.
        bool byReplay = watching && options.Frames is not null;
        long Counted() => byReplay ? RunDirector.Of(world).Shown.Time.FrameCount : frames;
        if (byReplay) screens.Replays.HoldAtEnd = true;
        while (!host.ShouldClose && (options.Frames is not { } n || Counted() < n) && !Stop() && (!byReplay || screens.Replays.Watching))
        {
            // In the window a frame is one drawn frame, from one start to the next.
            stats.Lap();
            frames += host.Frame(options.Frames is { } limit ? (int)Math.Min(FixedStepClock.MaxStepsPerDraw, limit - Counted()) : FixedStepClock.MaxStepsPerDraw, stop);
            if (!firstDrawn)
            {
                firstDrawn = true;
                world.Log.Write($"first frame drawn {launched.Milliseconds:0} ms after launch");
                // Without an audio device nothing is heard: the sounds are not made.
                if (host.Speaker is not null) StarsignGame.StartSounds(world);
            }
        }
    }

    // A file that cannot be written is one line in the log, never the end of the game.
    private static bool CannotWrite(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Writes the dump; false, with one warning, when it could not be.</summary>
    private static bool WriteDump(World world, string file, Activity activity, ScreenList screen)
    {
        var was = activity.Step;
        activity.Step = $"writing the dump {file}";
        bool written = false;
        try
        {
            // The world the window shows (after a replay's seek, one taken from its checkpoints).
            SceneDump.Write(RunDirector.Of(world).Shown, file, screen);
            written = true;
        }
        catch (Exception e) when (CannotWrite(e))
        {
            world.Log.Warn($"could not write the dump {file}: {e.Message}");
        }
        activity.Step = was;
        return written;
    }

    /// <summary>Saves the screenshot; false, with one warning, when it could not be.</summary>
    private static bool Screenshot(World world, DesktopHost host, string file, Activity activity)
    {
        var was = activity.Step;
        activity.Step = $"saving the screenshot {file}";
        bool saved = false;
        try
        {
            saved = host.SaveScreenshot(file);
            if (saved) world.Log.Write($"screenshot saved to {Path.GetFullPath(file)}");
            else world.Log.Warn($"could not save the screenshot {file}");
        }
        catch (Exception e) when (CannotWrite(e))
        {
            world.Log.Warn($"could not save the screenshot {file}: {e.Message}");
        }
        activity.Step = was;
        return saved;
    }

    private static string AssetsFolder()
    {
        var here = Path.Combine(Directory.GetCurrentDirectory(), "assets");
        return Directory.Exists(here) ? here : Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
