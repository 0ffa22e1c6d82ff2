using System.Globalization;
using Domeworks.Tools.CrashHarness;

// dotnet run -c Release --project tools/CrashHarness -- [--game PATH] [--data-dir DIR] [--kills N] [--seed N]
// Kills the built game N times on one data folder and checks the save after each kill; exit code 1 on any failure.
// With --measure SECONDS it instead plays that much autoplay in-process and reports what saving costs.
var game = DefaultGamePath();
string? dataDir = null;
var kills = 200;
var seed = 1;
double? measure = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--data-dir": dataDir = Next(); break;
        case "--kills": kills = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--measure": measure = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}

if (measure is not null)
{
    SaveCost.Run(measure.Value, seed, Console.Out);
    return 0;
}

if (!File.Exists(game))
{
    Console.Error.WriteLine($"the game is not built at {game}; build it first (dotnet build -c Release) or pass --game");
    return 2;
}

dataDir ??= Path.Combine(Path.GetTempPath(), "domeworks-crash-" + Guid.NewGuid().ToString("N"));
Console.WriteLine($"crash harness: {kills} kills of {game} on {dataDir}, seed {seed}");
var result = CrashRun.Run(new CrashRunOptions { GamePath = game, DataDir = dataDir, Kills = kills, Seed = seed, Output = Console.Out });
Console.WriteLine($"{result.Kills} kills in {result.WallSeconds:0.0} s, {result.RunsThatLoaded} loads checked, {result.KillsWithOresOwed} with ores on their way, {result.Failures.Count} failure(s)");
Console.WriteLine("last save: " + CrashRun.Describe(result.Last));
foreach (var failure in result.Failures) Console.WriteLine("FAILED " + failure);
return result.Passed ? 0 : 1;

// tools/CrashHarness/bin/<configuration>/<tfm>/ -> src/Desktop/bin/<configuration>/<tfm>/domeworks.dll
static string DefaultGamePath()
{
    var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
    var root = output.Parent?.Parent?.Parent?.Parent?.Parent?.FullName ?? ".";
    return Path.Combine(root, "src", "Desktop", "bin", output.Parent!.Name, output.Name, "domeworks.dll");
}
