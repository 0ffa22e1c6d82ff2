using System.Diagnostics;
using System.Text.Json;
using Domeworks.Desktop.App;
using Domeworks.Desktop.Services;

namespace Domeworks.Desktop.Tests;

/// <summary>
/// The built game killed (SIGKILL) in the middle of buying a money pack through the store window, then
/// started again on the same data folder: the pack is paid exactly once.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    // Pixels of a 1280x720 window: the store button at the top right, then the money pack's price button.
    private const string BuyMoneyPack = """
        # open the store, buy the 1000 money pack; a headless store confirms by itself
        2.5 down 1036 48
        2.6 up 1036 48
        3.5 down 303 572
        3.6 up 303 572
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("dw-store-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string DataDir => Path.Combine(_dir, "data");

    private string LedgerPath => Path.Combine(DataDir, DataFolder.StoreLedgerFileName);

    private List<(string Product, string State)> Ledger()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(LedgerPath));
        return document.RootElement.GetProperty("transactions").EnumerateArray()
            .Select(t => (t.GetProperty("product").GetString()!, t.GetProperty("state").GetString()!)).ToList();
    }

    /// <summary>One more run of a few seconds on the folder; the money at its end.</summary>
    private int MoneyAfterARun()
    {
        var money = -1;
        var hooks = new HostHooks { BeforeShutdown = _ => money = ResourceController.Instance!.GetResourceAmount(ResourceType.Money) };
        var code = GameHost.Run(CommandLine.Parse(["--headless", "--fast", "--seconds", "3", "--data-dir", DataDir]).Options!, new StringWriter(), hooks);
        Assert.Equal(0, code);
        return money;
    }

    [Theory]
    [InlineData("charged")]
    [InlineData("granting")]
    [InlineData("finishing")]
    public async Task Killed_between_the_stores_answer_and_the_end_of_the_purchase_the_pack_is_paid_once_at_the_next_start(string point)
    {
        var script = Path.Combine(_dir, "buy.txt");
        File.WriteAllText(script, BuyMoneyPack);
        PastFirstPlay.Seed(DataDir);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "domeworks.dll"));
        foreach (var a in new[] { "--headless", "--fast", "--seconds", "30", "--data-dir", DataDir, "--input", script }) start.ArgumentList.Add(a);
        start.Environment[StoreKillSwitch.VariableName] = point;

        using (var game = Process.Start(start)!)
        {
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(60_000), "the game did not stop");
            var said = await output + await errors;
            // 128 + SIGKILL: nothing ran after the kill, no save on quit.
            Assert.True(game.ExitCode == 137, $"exit {game.ExitCode}: {said}");
        }

        Assert.Equal([("money_1000", "Pending")], Ledger());

        Assert.Equal(1000, MoneyAfterARun());
        Assert.Equal([("money_1000", "Finished")], Ledger());
        Assert.Equal(1000, MoneyAfterARun());
    }
}
