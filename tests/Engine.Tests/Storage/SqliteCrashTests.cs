using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// A real process writes and flushes in a loop and is killed without warning; everything it reported as
/// committed must read back and the file must pass SQLite's integrity check.
/// </summary>
public sealed class SqliteCrashTests : IDisposable
{
    private const int CommitsBeforeKill = 200;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(20);

    private readonly TempDirectory _dir = new();
    private readonly ITestOutputHelper _output;

    public SqliteCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Killed_writer_leaves_every_committed_value_and_an_intact_file()
    {
        string dbPath = _dir.File(SqliteKeyValueStore.FileName);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterDll());
        start.ArgumentList.Add(dbPath);

        using var writer = Process.Start(start)!;
        Task<string> stderr = writer.StandardError.ReadToEndAsync();
        int lastReported = -1;
        string? failure = null;
        try
        {
            var clock = Stopwatch.StartNew();
            while (lastReported < CommitsBeforeKill && failure is null)
            {
                string? line = await writer.StandardOutput.ReadLineAsync().WaitAsync(ReadTimeout - clock.Elapsed);
                if (line is null || !line.StartsWith("committed ", StringComparison.Ordinal))
                {
                    failure = $"writer stopped or printed \"{line}\" after commit {lastReported}";
                    break;
                }

                lastReported = int.Parse(line.AsSpan("committed ".Length), CultureInfo.InvariantCulture);
            }
        }
        catch (TimeoutException)
        {
            failure = $"only {lastReported + 1} commits reported within {ReadTimeout.TotalSeconds} s";
        }
        finally
        {
            // On Linux Process.Kill() sends SIGKILL: the writer gets no chance to finish a flush, dispose
            // or close SQLite, exactly like a crash.
            writer.Kill();
            await writer.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }

        if (failure is not null)
        {
            Assert.Fail($"{failure}; writer stderr: {await stderr}");
        }

        using (var raw = TempDirectory.OpenRaw(dbPath))
        {
            Assert.Equal("ok", TempDirectory.Scalar(raw, "PRAGMA integrity_check"));
        }

        using var store = new SqliteKeyValueStore(dbPath);
        // Each round wrote "k<i>" and "counter" together, so the file must hold an exact prefix of rounds,
        // at least up to the last one reported.
        int counter = int.Parse(store.GetString("counter")!, CultureInfo.InvariantCulture);
        _output.WriteLine($"killed after reported commit {lastReported}; the file holds {counter + 1} rounds");
        Assert.True(counter >= lastReported, $"counter {counter} is behind the reported commit {lastReported}");
        Assert.Equal(counter + 2, store.Keys.Count);
        for (int i = 0; i <= counter; i++)
        {
            string? value = store.GetString("k" + i.ToString(CultureInfo.InvariantCulture));
            Assert.True(value == ValueFor(i), $"k{i} reads back wrong (length {value?.Length})");
        }
    }

    // Same formula as the StoreCrashWriter program.
    private static string ValueFor(int i) =>
        i.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + i % 26), i * 37 % 9000);

    private static string DotnetHost()
    {
        // The dotnet CLI names itself to the processes it starts; fall back to the PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    // The writer is built beside this project (the test project references it for build order only):
    // tests/Engine.Tests/bin/<configuration>/<tfm>/ -> tests/StoreCrashWriter/bin/<configuration>/<tfm>/
    private static string WriterDll()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string tfm = output.Name;
        string configuration = output.Parent!.Name;
        string testsDir = output.Parent.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(testsDir, "StoreCrashWriter", "bin", configuration, tfm, "StoreCrashWriter.dll");
        Assert.True(File.Exists(dll), $"StoreCrashWriter is not built at {dll}");
        return dll;
    }
}
