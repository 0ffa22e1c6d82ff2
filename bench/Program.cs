using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'      the micro benchmarks
// dotnet run -c Release --project bench -- play [--seed 1] [--seconds 600]   the headless play benchmark
if (args.Length > 0 && args[0] == "play") return Domeworks.Bench.PlayBenchmark.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Domeworks.Bench.SaveBenchmarks).Assembly).Run(args);
return 0;
