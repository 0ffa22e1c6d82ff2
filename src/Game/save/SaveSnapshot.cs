using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// What a store holds of the game's progress, decoded outside a running game: the ledger, the bag, the planet
/// records, and per planet the collected bubbles, the items broken providers still owe and the pump's tank. For checks of a save
/// on disk (the crash harness) and tests; the game itself never reads it.
/// </summary>
public sealed class SaveSnapshot
{
    public Dictionary<ResourceType, int> Ledger { get; } = new();

    public Dictionary<ResourceType, int> Bag { get; } = new();

    public Dictionary<int, PlanetSaveData> Planets { get; } = new();

    /// <summary>Bought upgrade levels by "target/type" (levels above 1 only).</summary>
    public Dictionary<string, int> UpgradeLevels { get; } = new(StringComparer.Ordinal);

    /// <summary>Planet name to the guids of its bubbles stored as collected.</summary>
    public Dictionary<string, HashSet<string>> CollectedBubbles { get; } = new(StringComparer.Ordinal);

    /// <summary>Planet name to the items its broken providers handed over and had not yet credited, by kind.</summary>
    public Dictionary<string, Dictionary<ResourceType, int>> OwedItems { get; } = new(StringComparer.Ordinal);

    /// <summary>Planet name to the oxygen stored in its pump's tank.</summary>
    public Dictionary<string, int> TankAmounts { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose value could not be decoded.</summary>
    public List<string> Unreadable { get; } = new();

    public int CollectedBubbleCount
    {
        get
        {
            var count = 0;
            foreach (var (_, guids) in CollectedBubbles) count += guids.Count;
            return count;
        }
    }

    /// <summary>Decodes <paramref name="store"/> with the records' <paramref name="passPhrase"/> (the game's default when none).</summary>
    public static SaveSnapshot Read(IKeyValueStore store, string? passPhrase = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var snapshot = new SaveSnapshot();
        var reader = new Reader(store, new Md5Encryptor(passPhrase ?? SavePassPhraseSetting.LoadDefault()), snapshot.Unreadable);

        var ledger = reader.Read<ResourceControllerSaveData>(ResourceController.SaveKey);
        if (ledger?.ResourceTypesAndAmounts is not null)
        {
            foreach (var (kind, data) in ledger.ResourceTypesAndAmounts)
            {
                if (data is not null) snapshot.Ledger[kind] = data.amount;
            }
        }

        var player = reader.Read<PlayerSaveData>(Player.SaveKey);
        if (player?.ResourceBagResourceAmounts is not null)
        {
            foreach (var (kind, amount) in player.ResourceBagResourceAmounts) snapshot.Bag[kind] = amount;
        }

        var planets = reader.Read<Dictionary<int, PlanetSaveData>>(PlanetSaveManager.SaveKey);
        if (planets is not null)
        {
            foreach (var (id, record) in planets)
            {
                if (record is not null) snapshot.Planets[id] = record;
            }
        }

        var upgrades = reader.Read<Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>>(GameUpgradesManager.SaveKey);
        if (upgrades is not null)
        {
            foreach (var (target, entries) in upgrades)
            {
                if (entries is null) continue;
                foreach (var entry in entries)
                {
                    if (entry is not null) snapshot.UpgradeLevels[$"{target}/{entry.UpgradeType}"] = entry.Level;
                }
            }
        }

        foreach (var key in store.Keys)
        {
            if (TrySplit(key, PlanetPropContent.OxygenControllerId, out var planet, out var isEntry))
            {
                foreach (var record in reader.Records(key, isEntry))
                {
                    if (record.GetValueByKey(Collectable.IsCollectedKey) is not true) continue;
                    if (!snapshot.CollectedBubbles.TryGetValue(planet, out var guids)) snapshot.CollectedBubbles[planet] = guids = new HashSet<string>(StringComparer.Ordinal);
                    guids.Add(record.guid);
                }
            }
            else if (TrySplit(key, PlanetPropContent.ProvidersControllerId, out planet, out isEntry))
            {
                foreach (var record in reader.Records(key, isEntry))
                {
                    if (record.GetValueByKey(BreakableResourceProvider.OwedResourceAmountKey) is not int owed || owed <= 0) continue;
                    if (record.GetValueByKey(BreakableResourceProvider.OwedResourceTypeKey) is not int kind) continue;
                    if (!snapshot.OwedItems.TryGetValue(planet, out var kinds)) snapshot.OwedItems[planet] = kinds = new Dictionary<ResourceType, int>();
                    kinds[(ResourceType)kind] = kinds.GetValueOrDefault((ResourceType)kind) + owed;
                }
            }
            else if (TrySplit(key, PumpContent.SavableObjectsControllerId, out planet, out isEntry))
            {
                foreach (var record in reader.Records(key, isEntry))
                {
                    if (record.GetValueByKey(PumpMachineBuildingTankController.OxygenAmountKey) is int amount) snapshot.TankAmounts[planet] = amount;
                }
            }
        }

        return snapshot;
    }

    /// <summary>Bag-bound kinds whose ledger amount differs from what the bag holds, as "kind ledger/bag".</summary>
    public List<string> LedgerBagMismatches()
    {
        var mismatches = new List<string>();
        foreach (var entry in ResourceDefinitions.ResourceInfos())
        {
            if (!entry.resourceInfo.storedInResourceBag) continue;
            var ledger = Ledger.GetValueOrDefault(entry.resourceType);
            var bag = Bag.GetValueOrDefault(entry.resourceType);
            if (ledger != bag) mismatches.Add($"{entry.resourceType} {ledger}/{bag}");
        }

        return mismatches;
    }

    // "<planet>_<controller>" (the one-record entry) or "<planet>_<controller>/<guid>" (one object's record).
    private static bool TrySplit(string key, string controllerId, out string planet, out bool isEntry)
    {
        planet = "";
        isEntry = false;
        var marker = "_" + controllerId;
        var at = key.IndexOf(marker, StringComparison.Ordinal);
        if (at <= 0) return false;
        var rest = key.AsSpan(at + marker.Length);
        if (rest.Length == 0) isEntry = true;
        else if (rest[0] != '/') return false;
        planet = key[..at];
        return true;
    }

    private sealed class Reader(IKeyValueStore store, IEncryptor encryptor, List<string> unreadable)
    {
        private readonly OSerializer _serializer = new();

        public T? Read<T>(string key) where T : class
        {
            var text = store.GetString(key);
            if (text is null) return null;
            try
            {
                return _serializer.Deserialize<T>(encryptor.Decrypt(text));
            }
            catch (Exception)
            {
                unreadable.Add(key);
                return null;
            }
        }

        public IEnumerable<ObjectSaveData> Records(string key, bool isEntry)
        {
            if (isEntry)
            {
                var entry = Read<SavableObjectsControllerSaveData>(key);
                if (entry?.prePlacedObjectsSaveData is null) yield break;
                foreach (var record in entry.prePlacedObjectsSaveData)
                {
                    if (record?.guid is not null) yield return record;
                }

                yield break;
            }

            var one = Read<ObjectSaveData>(key);
            if (one?.guid is not null) yield return one;
        }
    }
}
