using System.Globalization;
using Domeworks.Engine;

/// <summary>The house levels every house of every planet climbs through (level 1 is the first entry).</summary>
public class PopulationDataManager : Component
{
    public List<HouseUpgradeDataEntry> houseUpgradeDataEntries = new();

    public static PopulationDataManager? Instance
    {
        get => WorldStatic<PopulationDataManager>.Value;
        private set => WorldStatic<PopulationDataManager>.Value = value;
    }

    public int MaxHouseLevel => houseUpgradeDataEntries.Count;

    /// <summary>Money the citizens have put on the village stacks since the game started.</summary>
    public long IncomePaid { get; private set; }

    public void NoteIncomePaid(int amount)
    {
        if (amount > 0) IncomePaid += amount;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The entry of <paramref name="level"/> (1 is the first); none, logged, for a level the table does not have.</summary>
    public HouseUpgradeDataEntry? GetHouseUpgradeDataEntryWithLevel(int level)
    {
        if (level >= 1 && level <= houseUpgradeDataEntries.Count && houseUpgradeDataEntries[level - 1] is { } entry) return entry;
        Log.Warning("House Upgrade Data Not Found! Level => " + level.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}
