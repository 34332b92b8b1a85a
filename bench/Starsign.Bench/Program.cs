using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Starsign.Bench -- --filter '*'        the benchmarks
// dotnet run -c Release --project bench/Starsign.Bench -- render [shots]      the render harness (needs a display)
if (args.Length > 0 && args[0] == "render")
{
    int shots = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 2000;
    return Starsign.Bench.RenderHarness.Run(shots);
}
BenchmarkSwitcher.FromAssembly(typeof(Starsign.Bench.FrameBenchmark).Assembly).Run(args);
return 0;
