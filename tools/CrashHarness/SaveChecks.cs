using System.Globalization;

namespace Domeworks.Tools.CrashHarness;

/// <summary>What a save after a kill must show against the save before the run.</summary>
public static class SaveChecks
{
    /// <summary>Adds a line to <paramref name="failures"/> for every rule <paramref name="now"/> breaks.</summary>
    public static void CompareKill(SaveSnapshot? before, SaveSnapshot now, string where, List<string> failures)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(failures);
        foreach (var mismatch in now.LedgerBagMismatches()) failures.Add($"{where}: the ledger and the bag disagree on {mismatch} (ledger/bag)");
        if (before is null) return;

        // Bubbles do not grow back: one collected before is collected still.
        foreach (var (planet, guids) in before.CollectedBubbles)
        {
            now.CollectedBubbles.TryGetValue(planet, out var still);
            var back = 0;
            foreach (var guid in guids)
            {
                if (still is null || !still.Contains(guid)) back++;
            }

            if (back > 0) failures.Add($"{where}: {back} collected bubble(s) of {planet} are loose again");
        }

        foreach (var (id, planet) in before.Planets)
        {
            if (!now.Planets.TryGetValue(id, out var after))
            {
                failures.Add($"{where}: the record of planet {id} is gone");
                continue;
            }

            if (after.DomeFillRatio < planet.DomeFillRatio)
            {
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: the dome of planet {id} shrank from {planet.DomeFillRatio} to {after.DomeFillRatio}"));
            }
        }

        foreach (var (upgrade, level) in before.UpgradeLevels)
        {
            var after = now.UpgradeLevels.GetValueOrDefault(upgrade, 1);
            if (after < level) failures.Add($"{where}: the upgrade {upgrade} fell from level {level} to {after}");
        }
    }
}
