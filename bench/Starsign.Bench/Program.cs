using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Starsign.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Starsign.Bench.FrameBenchmark).Assembly).Run(args);
