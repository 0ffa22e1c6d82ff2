using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// The bought upgrade levels, game-wide (one level per target and type, not per planet), and the list of
/// every upgrade definition. Loads as it wakes so levels are there before any user becomes active.
/// Buying (checking the maximum, raising <see cref="UpgradeApplied"/>) is the buyer's job.
/// </summary>
public class GameUpgradesManager : Component
{
    public const string SaveKey = "GameUpgrades";

    public List<Upgrade> allUpgrades = new();

    /// <summary>Only levels above 1; a missing target or type reads as level 1.</summary>
    private Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>> _upgradeIdUpgradeData = new();

    private bool _isLoaded;

    public static GameUpgradesManager? Instance
    {
        get => WorldStatic<GameUpgradesManager>.Value;
        private set => WorldStatic<GameUpgradesManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationFocusLost() => Save();

    /// <summary>The first definition in list order with this type and target, or none.</summary>
    public Upgrade? GetUpgradeByUpgradeType(UpgradeType upgradeType, UpgradeTargetId id)
    {
        for (var i = 0; i < allUpgrades.Count; i++)
        {
            var upgrade = allUpgrades[i];
            if (upgrade is not null && upgrade.upgradeType == upgradeType && upgrade.targetId == id) return upgrade;
        }

        return null;
    }

    public void IncreaseUpgradeLevel(UpgradeTargetId id, UpgradeType upgradeType)
    {
        if (_upgradeIdUpgradeData.TryGetValue(id, out var entries))
        {
            var entry = FindEntry(entries, upgradeType);
            if (entry is not null) entry.Level = Math.Max(entry.Level, 1) + 1;
            else entries.Add(new UpgradeTypeUpgradeLevelEntry(upgradeType, 2));
        }
        else
        {
            _upgradeIdUpgradeData.Add(id, new List<UpgradeTypeUpgradeLevelEntry> { new(upgradeType, 2) });
        }

        Save();
    }

    /// <summary>At least 1.</summary>
    public int GetUpgradeLevel(UpgradeTargetId id, UpgradeType upgradeType)
    {
        if (!_upgradeIdUpgradeData.TryGetValue(id, out var entries)) return 1;
        var entry = FindEntry(entries, upgradeType);
        return entry is null ? 1 : Math.Max(entry.Level, 1);
    }

    public void Save()
    {
        // Before the stored levels are read, writing would replace them with an empty map.
        if (!_isLoaded) return;
        SaveManager.Instance?.SaveData(SaveKey, _upgradeIdUpgradeData);
    }

    public void Load()
    {
        var saveManager = SaveManager.Instance;
        if (saveManager is null)
        {
            Log.Error("GameUpgradesManager: no save manager; upgrade levels are not loaded and will not be saved.");
            return;
        }

        var loaded = saveManager.LoadSaveData<Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>>(SaveKey);
        _upgradeIdUpgradeData = loaded is null ? new() : Sanitized(loaded);
        if (loaded is not null) ClampToMaxLevels();
        _isLoaded = true;
    }

    private static UpgradeTypeUpgradeLevelEntry? FindEntry(List<UpgradeTypeUpgradeLevelEntry> entries, UpgradeType upgradeType)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].UpgradeType == upgradeType) return entries[i];
        }

        return null;
    }

    /// <summary>A stored level past its upgrade's maximum reads as the maximum.</summary>
    private void ClampToMaxLevels()
    {
        var repair = new SaveRecordRepair(SaveKey);
        foreach (var (id, entries) in _upgradeIdUpgradeData)
        {
            foreach (var entry in entries)
            {
                var max = GetUpgradeByUpgradeType(entry.UpgradeType, id)?.maxLevel ?? 0;
                if (max > 0 && entry.Level > max) entry.Level = repair.Clamp(entry.Level, 1, max, $"{id}/{entry.UpgradeType} level");
            }
        }

        repair.Report();
    }

    /// <summary>Stored data may hold empty slots ("null"); they read as never bought.</summary>
    private static Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>> Sanitized(
        Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>> map)
    {
        var clean = new Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>(map.Count);
        foreach (var (id, entries) in map)
        {
            if (entries is null) continue;
            entries.RemoveAll(static e => e is null);
            clean[id] = entries;
        }

        return clean;
    }
}
