/*
 * Holds the map from planet id to record in memory, with SaveManager as the store behind it. Start
 * launches a routine that waits for a level manager, repairs the loaded map and cuts it down to
 * the ids in LevelOrder; only then does _isLoaded let SaveData write. Getters and setters reach
 * records through GetPlanetSaveDataByPlanetId, and setters call MarkDirty, which Update watches.
 * Code that edits a returned record directly must call MarkDirty itself to start the timed save.
 */
using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.LevelManager;
using Torvin.SaveManager;

/// <summary>
/// One record per planet, batched: changes mark the map dirty and it is written every
/// <see cref="saveFrequency"/> seconds and when the game loses focus. Nothing is written before the
/// stored map has been loaded, so an early quit can never overwrite it with defaults.
/// </summary>
public sealed class PlanetSaveManager : Component
{
    public const string SaveKey = "PlanetSaveManagerData";

    public float saveFrequency = 5f;

    private Dictionary<int, PlanetSaveData> _planetIdToSaveDataDictionary = new();
    /// <summary>
    /// Seconds counted while the map is dirty; time spent with nothing to save does not count.
    /// </summary>
    private float _timer;
    private bool _isSaveDataDirty;
    private bool _isLoaded;

    public static PlanetSaveManager? Instance
    {
        get => WorldStatic<PlanetSaveManager>.Value;
        private set => WorldStatic<PlanetSaveManager>.Value = value;
    }

    public bool IsLoaded => _isLoaded;

    public bool IsDirty => _isSaveDataDirty;

    protected override void Awake()
    {
        // A second manager removes its own scene object and leaves Instance with the first one.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void Start() => StartRoutine(LoadWhenLevelManagerExists());

    /// <summary>
    /// Checks once per frame until a level manager is found, since its LevelOrder decides which
    /// records stay.
    /// </summary>
    private IEnumerator LoadWhenLevelManagerExists()
    {
        LevelManagerBase? levelManager = null;
        while ((levelManager = World.Current.FindFirst<LevelManagerBase>()) is null) yield return null;

        // A null result, from a missing save manager or no stored map, leaves the map in memory as
        // it is.
        var loaded = SaveManager.Instance?.LoadSaveData<Dictionary<int, PlanetSaveData>>(SaveKey);
        if (loaded is not null)
        {
            // Runs before the merge and the level check, so null records are gone before the map
            // is put to use.
            Repair(loaded);
            // Changes made before the load (none expected) are kept over the stored ones.
            foreach (var (id, record) in _planetIdToSaveDataDictionary) loaded[id] = record;
            _planetIdToSaveDataDictionary = loaded;
        }

        // Walks a copy of the keys, so entries can be removed from the map during the loop.
        var ids = _planetIdToSaveDataDictionary.Keys.ToList();
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            // Removes the record from memory only; since SaveData writes the whole map, the next
            // save drops it from the store too.
            if (!IsInLevelOrder(levelManager, ids[i])) _planetIdToSaveDataDictionary.Remove(ids[i]);
        }

        // Set last, so no save can write a map that is only partly loaded, repaired or filtered.
        _isLoaded = true;
    }

    /// <summary>Empty slots are dropped and numbers brought into range, with one warning for the record.</summary>
    private static void Repair(Dictionary<int, PlanetSaveData> map)
    {
        var repair = new SaveRecordRepair(SaveKey);
        List<int>? empty = null;
        foreach (var (id, record) in map)
        {
            // Ids of null records are collected and removed after the loop, so the map keeps its
            // entries while it is being enumerated.
            if (record is null)
            {
                (empty ??= new List<int>()).Add(id);
                continue;
            }

            var scale = record.PlanetDomeScale;
            // NaN compares false with everything, so the tests for negative values would miss it
            // without IsFinite. One bad component resets the whole scale: (1, NaN, 1) becomes (0,
            // 0, 0).
            if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || !float.IsFinite(scale.Z) || scale.X < 0f || scale.Y < 0f || scale.Z < 0f)
            {
                repair.Note($"planet {id} dome scale {scale} read as never grown");
                record.PlanetDomeScale = Vector3.Zero;
            }

            record.PlanetGroundInnerRadius = repair.Finite(record.PlanetGroundInnerRadius, 0f, $"planet {id} ground radius");
            record.DomeFillRatio = repair.Clamp(record.DomeFillRatio, 0f, 1f, $"planet {id} dome fill");
            record.CivilizationTimer = repair.Clamp(record.CivilizationTimer, 0f, float.MaxValue, $"planet {id} civilization timer");
            // The lower bound 1 matches the level of a new record; the counts below may be 0.
            record.CivilizationLevel = repair.Clamp(record.CivilizationLevel, 1, int.MaxValue, $"planet {id} civilization level");
            record.CivilizationRewardedAdCount = repair.Clamp(record.CivilizationRewardedAdCount, 0, int.MaxValue, $"planet {id} civilization advertisements");
            record.CurrentPopulation = repair.Clamp(record.CurrentPopulation, 0, int.MaxValue, $"planet {id} population");
            record.PopulationCapacity = repair.Clamp(record.PopulationCapacity, 0, int.MaxValue, $"planet {id} population capacity");
            // A null list becomes an empty one, because the offer methods call Contains and Add on
            // it without a null check.
            if (record.AcceptedSpecialOfferPanelActivatorIds is null) record.AcceptedSpecialOfferPanelActivatorIds = new List<string>();
            else if (record.AcceptedSpecialOfferPanelActivatorIds.RemoveAll(static a => a is null) > 0) repair.Note($"planet {id} empty accepted offers dropped");
        }

        if (empty is not null)
        {
            foreach (var id in empty) map.Remove(id);
            repair.Note($"empty record of planet(s) {string.Join(", ", empty)} dropped");
        }

        repair.Report();
    }

    /// <summary>
    /// Linear search by LevelID; an empty LevelOrder matches nothing, so every id would be removed.
    /// </summary>
    private static bool IsInLevelOrder(LevelManagerBase levelManager, int id)
    {
        foreach (var entry in levelManager.LevelOrder)
        {
            if (entry.LevelID == id) return true;
        }

        return false;
    }

    protected override void Update()
    {
        // With the default 5 seconds and the timer at zero, changes made at 0 and 3 seconds share
        // one write at about 5 seconds.
        if (!_isSaveDataDirty) return;
        _timer += Time.DeltaTime;
        if (_timer < saveFrequency) return;
        _timer = 0f;
        SaveData();
    }

    /// <summary>
    /// Saves without looking at the dirty flag, so timer progress that never marked the map dirty
    /// is written too.
    /// </summary>
    protected override void OnApplicationFocusLost() => SaveData();

    public void SaveData()
    {
        // Returns before the flag is cleared, so changes marked before the load stay dirty and
        // Update tries again after another saveFrequency seconds.
        if (!_isLoaded) return;
        _isSaveDataDirty = false;
        SaveManager.Instance?.SaveData(SaveKey, _planetIdToSaveDataDictionary);
    }

    public void MarkDirty() => _isSaveDataDirty = true;

    /// <summary>
    /// Returns the live record and adds a default one for an unknown id. Even a plain getter can
    /// therefore raise PlanetRecordCount; the new record does not mark the map dirty but goes out
    /// with the next save.
    /// </summary>
    public PlanetSaveData GetPlanetSaveDataByPlanetId(int id)
    {
        if (!_planetIdToSaveDataDictionary.TryGetValue(id, out var record))
        {
            record = new PlanetSaveData();
            _planetIdToSaveDataDictionary[id] = record;
        }

        return record;
    }

    public int PlanetRecordCount => _planetIdToSaveDataDictionary.Count;

    public Vector3 GetPlanetDomeScale(int id) => GetPlanetSaveDataByPlanetId(id).PlanetDomeScale;

    public float GetDomeFillRatio(int id) => GetPlanetSaveDataByPlanetId(id).DomeFillRatio;

    /// <summary>
    /// Compares the ToString text, the same form AddAcceptedSpecialOfferPanelActivatorId stores;
    /// changing that text would leave stored offers unmatched.
    /// </summary>
    public bool IsAcceptedSpecialOfferPanelActivatorIdExists(int id, SpecialOfferActivatorId activatorId) =>
        GetPlanetSaveDataByPlanetId(id).AcceptedSpecialOfferPanelActivatorIds.Contains(activatorId.ToString());

    public int GetCivilizationLevel(int id) => GetPlanetSaveDataByPlanetId(id).CivilizationLevel;

    public float GetCivilizationTimer(int id) => GetPlanetSaveDataByPlanetId(id).CivilizationTimer;

    public int GetCivilizationRewardedAdCount(int id) => GetPlanetSaveDataByPlanetId(id).CivilizationRewardedAdCount;

    public void SetPlanetDomeScale(int id, Vector3 scale)
    {
        GetPlanetSaveDataByPlanetId(id).PlanetDomeScale = scale;
        MarkDirty();
    }

    public void SetDomeFillRatio(int id, float ratio)
    {
        // Math.Clamp passes NaN through, so NaN is turned into 0 first; otherwise 1.3 becomes 1
        // and -0.2 becomes 0.
        GetPlanetSaveDataByPlanetId(id).DomeFillRatio = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        MarkDirty();
    }

    public void AddAcceptedSpecialOfferPanelActivatorId(int id, SpecialOfferActivatorId activatorId)
    {
        var list = GetPlanetSaveDataByPlanetId(id).AcceptedSpecialOfferPanelActivatorIds;
        var name = activatorId.ToString();
        // Keeps each name once, so accepting the same offer again leaves the list unchanged.
        if (!list.Contains(name)) list.Add(name);
        MarkDirty();
    }

    public void IncreaseCivilizationLevel(int id)
    {
        GetPlanetSaveDataByPlanetId(id).CivilizationLevel++;
        MarkDirty();
    }

    public void SetCivilizationTimer(int id, float seconds)
    {
        // Stored as given; the range is checked only by Repair, at the next load.
        GetPlanetSaveDataByPlanetId(id).CivilizationTimer = seconds;
        MarkDirty();
    }

    /// <summary>Adds time without marking dirty: the timer rides along with the next save.</summary>
    public float IncreaseCivilizationTimer(int id, float deltaTime)
    {
        var record = GetPlanetSaveDataByPlanetId(id);
        record.CivilizationTimer += deltaTime;
        return record.CivilizationTimer;
    }

    public int IncreaseCivilizationRewardedAdCount(int id)
    {
        var record = GetPlanetSaveDataByPlanetId(id);
        record.CivilizationRewardedAdCount++;
        MarkDirty();
        // Returns the count after the increase, so the first call on a new record gives 1.
        return record.CivilizationRewardedAdCount;
    }

    public void SetCivilizationRewardedAdCount(int id, int count)
    {
        GetPlanetSaveDataByPlanetId(id).CivilizationRewardedAdCount = count;
        MarkDirty();
    }

    /// <summary>
    /// Stores both numbers as given, without comparing them, and one MarkDirty covers the pair.
    /// </summary>
    public void SetCitizenPopulationAndCapacity(int id, int population, int capacity)
    {
        var record = GetPlanetSaveDataByPlanetId(id);
        record.CurrentPopulation = population;
        record.PopulationCapacity = capacity;
        MarkDirty();
    }
}
