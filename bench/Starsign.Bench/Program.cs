using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Starsign.Bench -- --filter '*'        the benchmarks
// dotnet run -c Release --project bench/Starsign.Bench -- render [shots]      the render harness (needs a display)
// dotnet run -c Release --project bench/Starsign.Bench -- memory [runs]       memory over many runs with reloads
// dotnet run -c Release --project bench/Starsign.Bench -- startup GAME... [n] launch to first frame against a bare window (needs a display)
// dotnet run -c Release --project bench/Starsign.Bench -- effects             the drawn frame at a boss defeat's peak, with and without effects (needs a display)
// dotnet run -c Release --project bench/Starsign.Bench -- lock [seconds]      frames while the settings file is locked
// dotnet run -c Release --project bench/Starsign.Bench -- looks [folder]      window screenshots of the loss, the summary, later laps, a tiny ship (needs a display)
// dotnet run -c Release --project bench/Starsign.Bench -- busy [seconds]      the loudest fight, out of the real mixer (needs a display and sound)
// dotnet run -c Release --project bench/Starsign.Bench -- mix [seed] [seconds] [wav] the mix of an autopilot run, made offline: how often the limiter works, the peak
// dotnet run -c Release --project bench/Starsign.Bench -- crowd [rounds]      2,000 against 10,000 shots by a plain loop, cost per object side by side
// dotnet run -c Release --project bench/Starsign.Bench -- aims [frames]       a digest of the pilot's aims and the scene, seeds 1, 7, 29 in five ships
// dotnet run -c Release --project bench/Starsign.Bench -- seek FILE [SPACING] a backward seek in a replay: from its start (as before) and from checkpoints, and their memory
// dotnet run -c Release --project bench/Starsign.Bench -- pilot [meteors] [rounds] the pilot's own time in the busy fight against the world frame's
// dotnet run -c Release --project bench/Starsign.Bench -- ghost FILE [frames] a run alone and with FILE as its ghost: frame time, bytes, memory
if (args.Length > 0 && args[0] == "render")
{
    int shots = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 2000;
    return Starsign.Bench.RenderHarness.Run(shots);
}
if (args.Length > 0 && args[0] == "effects") return Starsign.Bench.EffectsHarness.Run();
if (args.Length > 0 && args[0] == "bare") return Starsign.Bench.StartupHarness.Bare();
if (args.Length > 1 && args[0] == "startup")
{
    // startup GAME [GAME ...] [launches]
    bool counted = int.TryParse(args[^1], out var launches);
    return Starsign.Bench.StartupHarness.Run(args[1..(counted ? ^1 : ^0)], counted ? launches : 7);
}
if (args.Length > 0 && args[0] == "lock")
    return Starsign.Bench.LockHarness.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 8);
if (args.Length > 0 && args[0] == "looks") return Starsign.Bench.LooksHarness.Run(args.Length > 1 ? args[1] : "looks", 29);
if (args.Length > 0 && args[0] == "busy")
    return Starsign.Bench.BusyMixHarness.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : 60, 29);
if (args.Length > 0 && args[0] == "mix")
    return Starsign.Bench.MixHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 29,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 360, args.Length > 3 ? args[3] : null);
if (args.Length > 0 && args[0] == "crowd")
    return Starsign.Bench.CrowdHarness.Run(args.Length > 1 && int.TryParse(args[1], out var c) ? c : 9, 500);
if (args.Length > 0 && args[0] == "aims")
    return Starsign.Bench.AimsHarness.Run(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 30000, [1, 7, 29], [0, 3, 7, 12, 18]);
if (args.Length > 0 && args[0] == "pilot")
    return Starsign.Bench.PilotHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 224, args.Length > 2 ? int.Parse(args[2]) : 7);
if (args.Length > 1 && args[0] == "seek") return Starsign.Bench.SeekHarness.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : Starsign.Replays.Checkpoints.DefaultSpacing);
if (args.Length > 1 && args[0] == "ghost") return Starsign.Bench.GhostHarness.Run(args[1], args.Length > 2 && int.TryParse(args[2], out var gf) ? gf : 6000);
if (args.Length > 0 && args[0] == "memory")
    return Starsign.Bench.MemoryHarness.Run(args.Length > 1 && int.TryParse(args[1], out var r) ? r : 200);
BenchmarkSwitcher.FromAssembly(typeof(Starsign.Bench.FrameBenchmark).Assembly).Run(args);
return 0;
