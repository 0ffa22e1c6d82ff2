using System.Collections;
using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// Stores the records of a group of objects of one planet, keyed by the planet's name and this controller's
/// id, and hands each object its stored record when the planet opens. Each changed object is written under
/// its own key (entry key, "/", guid), so a save writes only what changed and never grows with the planet.
/// An entry of the older one-record form (every object in one list under the entry key) is still read, and
/// is rewritten in the per-object form on the load.
/// </summary>
public class SavableObjectsController : Component
{
    public const float MinimumAutoSaveFrequency = 0.1f;

    public string savableObjectsControllerId = string.Empty;
    public List<SavableObject> prePlacedSavableObjects = new();
    public Transform? savableObjectsHolder;
    public bool saveOnEveryChange = true;
    public float autoSaveFrequency;
    public bool setLoadedDataToObjectsOnInit = true;

    private readonly Dictionary<string, ObjectSaveData> _guidSavableObjectDictionaryForPrePlacedObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectSaveData> _guidSavableObjectDictionaryForCreatedObjects = new(StringComparer.Ordinal);
    private SavableObjectsControllerSaveData? _saveData;
    private float _timer;
    private bool _isSaveDataDirty;

    private readonly Dictionary<string, SavableObject> _prePlacedObjectsByGuid = new(StringComparer.Ordinal);

    // Objects changed since the last save, and the store key of each object, made once per planet.
    private readonly HashSet<string> _dirtyGuids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _objectKeyByGuid = new(StringComparer.Ordinal);
    private bool _isEntryDirty;

    // Fixed when the planet is first known: a save during a planet change must not land under the next
    // planet's name.
    private string? _saveKey;

    // Until this controller has read its own entry, writing would replace the stored state with the
    // template's, so every save before then is skipped.
    private bool _isLoaded;

    public string SavableObjectsControllerId => savableObjectsControllerId;

    /// <summary>The save manager key of this controller's entry; none until the planet is known.</summary>
    public string? SaveKey => _saveKey;

    public bool IsLoaded => _isLoaded;

    public bool IsSaveDataDirty => _isSaveDataDirty;

    /// <summary>The store key of one object's record: the entry key, "/", the object's guid.</summary>
    public static string ObjectKeyOf(string entryKey, string guid) => entryKey + "/" + guid;

    /// <summary>The current planet's name, or none while no planet is open. Replaceable per world for tests.</summary>
    internal static Func<string?> CurrentPlanetName
    {
        get => WorldStatic<PlanetNameSource>.Value?.Read ?? ReadCurrentPlanetName;
        set => WorldStatic<PlanetNameSource>.Value = new PlanetNameSource(value);
    }

    protected override void Awake()
    {
        foreach (var savable in prePlacedSavableObjects)
        {
            if (IsGone(savable)) continue;
            var record = savable.ObjectSaveData;
            if (string.IsNullOrEmpty(record.savableObjectsControllerId)) record.SetSavableObjectsControllerId(savableObjectsControllerId);
            if (!_guidSavableObjectDictionaryForPrePlacedObjects.TryAdd(record.guid, record))
            {
                Log.Error($"SavableObjectsController {savableObjectsControllerId}: guid {record.guid} of '{savable.Name}' is used twice.");
                continue;
            }

            _prePlacedObjectsByGuid[record.guid] = savable;
        }
    }

    protected override void Start() => StartRoutine(LoadWhenPlanetIsOpen());

    protected override void Update()
    {
        if (!_isSaveDataDirty || saveOnEveryChange || autoSaveFrequency < MinimumAutoSaveFrequency) return;
        _timer += Time.DeltaTime;
        if (_timer < autoSaveFrequency) return;
        _timer = 0f;
        Save();
    }

    protected override void OnDestroy()
    {
        // The planet is closing: a change still waiting for the timed save would be lost otherwise.
        if (_isSaveDataDirty) Save();
    }

    /// <summary>
    /// Writes the records of the objects changed since the last save (and the entry of created objects when
    /// that changed); does nothing until this controller's own load has run.
    /// </summary>
    public void Save()
    {
        if (!_isLoaded || _saveKey is null) return;
        var manager = SaveManager.Instance;
        if (manager is null || IsGone(manager)) return;

        // While saving is switched off the changes stay marked, so the first save after it writes them all.
        if (!manager.CanSave) return;

        foreach (var guid in _dirtyGuids)
        {
            if (_guidSavableObjectDictionaryForPrePlacedObjects.TryGetValue(guid, out var record)) manager.SaveData(ObjectKeyFor(guid), record);
        }

        _dirtyGuids.Clear();
        if (_isEntryDirty) SaveEntry(manager);
        _isSaveDataDirty = false;
    }

    // The one-record entry now holds only objects created at run time; without any it is not kept.
    private void SaveEntry(SaveManager manager)
    {
        _isEntryDirty = false;
        if (_guidSavableObjectDictionaryForCreatedObjects.Count == 0)
        {
            manager.DeleteSaveData(_saveKey!);
            return;
        }

        _saveData ??= new SavableObjectsControllerSaveData();
        _saveData.prePlacedObjectsSaveData.Clear();
        _saveData.createdObjectsSaveData.Clear();
        _saveData.createdObjectsSaveData.AddRange(_guidSavableObjectDictionaryForCreatedObjects.Values);
        manager.SaveData(_saveKey!, _saveData);
    }

    private string ObjectKeyFor(string guid)
    {
        if (!_objectKeyByGuid.TryGetValue(guid, out var key))
        {
            key = ObjectKeyOf(_saveKey!, guid);
            _objectKeyByGuid[guid] = key;
        }

        return key;
    }

    /// <summary>
    /// Takes a stored entry of the one-record form and hands each pre-placed object its record; records of
    /// unknown objects are dropped. The records taken are written again in the per-object form by the next save.
    /// </summary>
    public void Load(SavableObjectsControllerSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);

        // Stored data may carry nulls where lists belong; read them as empty.
        data.prePlacedObjectsSaveData ??= new List<ObjectSaveData>();
        data.createdObjectsSaveData ??= new List<ObjectSaveData>();
        _saveData = data;

        foreach (var record in data.prePlacedObjectsSaveData)
        {
            if (TakeRecord(record)) _dirtyGuids.Add(record.guid);
        }

        // Objects created at run time are not re-created; their records are only carried.
        foreach (var record in data.createdObjectsSaveData)
        {
            if (record?.guid is not null) _guidSavableObjectDictionaryForCreatedObjects.TryAdd(record.guid, record);
        }

        _isEntryDirty = true;
        _isSaveDataDirty = true;
    }

    /// <summary>Hands a stored record to its pre-placed object; false (and dropped) when no such object is here.</summary>
    private bool TakeRecord(ObjectSaveData? record)
    {
        if (record?.guid is null) return false;
        if (!_prePlacedObjectsByGuid.TryGetValue(record.guid, out var savable) || IsGone(savable)) return false;
        record.genericValues ??= new List<GenericKeyValuePair>();
        record.genericValues.RemoveAll(static pair => pair is null || pair.Key is null);

        // Keeps the object routed to this controller whatever the stored record says.
        record.savableObjectsControllerId = savableObjectsControllerId;
        if (setLoadedDataToObjectsOnInit) savable.Load(record);
        _guidSavableObjectDictionaryForPrePlacedObjects[record.guid] = record;
        return true;
    }

    /// <summary>Hands the object its current record (stored or from the template) after its frame wait.</summary>
    public void LoadObjectSaveData(SavableObject savableObject)
    {
        if (_guidSavableObjectDictionaryForPrePlacedObjects.TryGetValue(savableObject.GetGuid(), out var record))
        {
            savableObject.Load(record);
        }
    }

    public void ChangeObjectSaveData(SavableObject savableObject)
    {
        var guid = savableObject.GetGuid();
        Dictionary<string, ObjectSaveData> map;
        if (_guidSavableObjectDictionaryForPrePlacedObjects.ContainsKey(guid)) map = _guidSavableObjectDictionaryForPrePlacedObjects;
        else if (_guidSavableObjectDictionaryForCreatedObjects.ContainsKey(guid)) map = _guidSavableObjectDictionaryForCreatedObjects;
        else return;

        map[guid] = savableObject.ObjectSaveData;
        if (map == _guidSavableObjectDictionaryForPrePlacedObjects) _dirtyGuids.Add(guid);
        else _isEntryDirty = true;
        _isSaveDataDirty = true;
        if (saveOnEveryChange) Save();
    }

    public void AddCreatedSavableObject(SavableObject savableObject)
    {
        if (!_guidSavableObjectDictionaryForCreatedObjects.TryAdd(savableObject.GetGuid(), savableObject.ObjectSaveData)) return;
        _isEntryDirty = true;
        _isSaveDataDirty = true;
        if (saveOnEveryChange) Save();
    }

    public void RemoveCreatedSavableObject(SavableObject savableObject)
    {
        if (!_guidSavableObjectDictionaryForCreatedObjects.Remove(savableObject.GetGuid())) return;
        _isEntryDirty = true;
        _isSaveDataDirty = true;
        if (saveOnEveryChange) Save();
    }

    // ----- content tools: act only on a template being built, never in the running game -----

    /// <summary>Collects the savable objects of this controller's tree that name this controller.</summary>
    public void SetPrePlacedSavableObjects()
    {
        if (SceneObject.World is not null) return;
        prePlacedSavableObjects.Clear();
        foreach (var savable in Transform.Root.SceneObject.GetComponentsInChildren<SavableObject>(true))
        {
            if (savable.GetSavableControllerId() == savableObjectsControllerId) prePlacedSavableObjects.Add(savable);
        }
    }

    public void SetPrePlacedSavableObjectsAndSetGuid()
    {
        SetPrePlacedSavableObjects();
        SetGuidToPrePlacedSavableObjects();
    }

    /// <summary>Gives each pre-placed object the stable id of its name path from the template's root.</summary>
    public void SetGuidToPrePlacedSavableObjects()
    {
        if (SceneObject.World is not null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var savable in prePlacedSavableObjects)
        {
            if (IsGone(savable)) continue;
            var path = PathOf(savable.Transform);
            if (!seen.Add(path)) Log.Error($"SavableObjectsController {savableObjectsControllerId}: two objects share the path {path}; give them distinct names.");
            savable.objectSaveData.guid = StableGuid.FromPath(path);
            savable.SetSavableControllerId(savableObjectsControllerId);
        }
    }

    private static string PathOf(Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private IEnumerator LoadWhenPlanetIsOpen()
    {
        string? planetName;
        while ((planetName = CurrentPlanetName()) is null || SaveManager.Instance is null) yield return null;

        _saveKey = planetName + "_" + savableObjectsControllerId;
        var manager = SaveManager.Instance;
        var store = World.Current.Store;
        if (store.HasKey(_saveKey))
        {
            var data = manager.LoadSaveData<SavableObjectsControllerSaveData>(_saveKey);
            if (data is not null) Load(data);
        }

        // Records written one per object are newer than anything in the one-record entry.
        foreach (var (guid, _) in _prePlacedObjectsByGuid)
        {
            var key = ObjectKeyFor(guid);
            if (!store.HasKey(key)) continue;
            var record = manager.LoadSaveData<ObjectSaveData>(key);
            if (record is null) continue;
            record.guid = guid;
            if (TakeRecord(record)) _dirtyGuids.Remove(guid);
        }

        _isLoaded = true;

        // The older form is rewritten now, and a change made while the entry was still unread was held
        // back; both go out with this frame's commit.
        if (_isSaveDataDirty && (saveOnEveryChange || _isEntryDirty)) Save();
    }

    private static string? ReadCurrentPlanetName() => LevelManager.Instance?.CurrentPlanet?.PlanetName;

    private sealed record PlanetNameSource(Func<string?> Read);
}
