using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Domeworks.Bench.SaveBenchmarks).Assembly).Run(args);
