using Domeworks.Engine;

namespace Torvin.SaveManager;

/// <summary>
/// The one gateway between the game's records and the persistent store: serialize, encrypt, store under a
/// key, flush. Unreadable stored values are logged once and read as absent; a failed flush is reported
/// and retried, since the store keeps the unflushed changes.
/// </summary>
public sealed class SaveManager : Component
{
    private const float FlushRetryInterval = 1f;

    public bool dontDestroyOnLoad;
    public bool loadSaveDataOnAwake = true;
    public bool useEncryption = true;
    public string hashKeyForEncryption = SavePassPhraseSetting.Resolve(null, Environment.GetEnvironmentVariable);

    private readonly List<SaveDataHolder> _saveDataHolders = new();
    private readonly Dictionary<string, SaveDataHolder> _saveDataHolderDictionary = new();
    private readonly HashSet<string> _reportedCorruptKeys = new();
    private IEncryptor _encryptor = null!;
    private ISerializer _serializer = null!;
    private bool _canSave;
    private bool _flushPending;
    private float _flushRetryTimer;

    public static SaveManager? Instance
    {
        get => WorldStatic<SaveManager>.Value;
        private set => WorldStatic<SaveManager>.Value = value;
    }

    public bool CanSave => _canSave;

    /// <summary>True while a failed flush waits for its retry.</summary>
    public bool HasPendingFlush => _flushPending;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(this);
            return;
        }

        Instance = this;
        if (dontDestroyOnLoad) World.Current.DontDestroyOnLoad(SceneObject);
        _canSave = true;
        _encryptor = new Md5Encryptor(hashKeyForEncryption);
        _serializer = new OSerializer();

        SceneObject.GetComponents(_saveDataHolders);
        foreach (var holder in _saveDataHolders)
        {
            var key = KeyOf(holder);
            if (key is not null) _saveDataHolderDictionary.TryAdd(key, holder);
        }

        if (loadSaveDataOnAwake) LoadAllDataHolders();
    }

    protected override void Update()
    {
        if (!_flushPending) return;
        _flushRetryTimer += Time.UnscaledDeltaTime;
        if (_flushRetryTimer >= FlushRetryInterval) TryFlush();
    }

    public void SetCanSave(bool value) => _canSave = value;

    public void SaveData(string id, object saveData)
    {
        if (!_canSave) return;
        string text;
        try
        {
            text = _serializer.Serialize(saveData);
            if (useEncryption) text = _encryptor.Encrypt(text);
        }
        catch (Exception ex)
        {
            Log.Error($"Save Data Could Not Be Written! Key => {id} ({ex.GetType().Name}: {ex.Message})");
            return;
        }

        World.Current.Store.SetString(id, text);
        TryFlush();
    }

    public T? LoadSaveData<T>(string id) where T : class => LoadSaveData(id, typeof(T)) as T;

    public object? LoadSaveData(string id, Type type)
    {
        var store = World.Current.Store;
        if (!store.HasKey(id)) return null;
        var text = store.GetString(id);
        if (text is null) return null;
        try
        {
            if (useEncryption) text = _encryptor.Decrypt(text);
            var record = _serializer.Deserialize(text, type);
            if (record is not null && type.IsInstanceOfType(record)) return record;
            ReportCorrupt(id, "no record of the expected type");
        }
        catch (Exception ex)
        {
            ReportCorrupt(id, ex.GetType().Name);
        }

        return null;
    }

    public void SaveAllDataHolders()
    {
        if (!_canSave) return;
        foreach (var holder in _saveDataHolders)
        {
            var record = holder.GetSaveData();
            if (record is not null) SaveData(record.GetType().FullName!, record);
        }
    }

    public void LoadAllDataHolders()
    {
        foreach (var holder in _saveDataHolders)
        {
            var current = holder.GetSaveData();
            if (current is null) continue;
            var loaded = LoadSaveData(current.GetType().FullName!, current.GetType());
            if (loaded is not null) holder.RestoreSaveData(loaded);
        }
    }

    public SaveDataHolder? GetSaveDataHolderBySaveDataType<T>() =>
        _saveDataHolderDictionary.GetValueOrDefault(typeof(T).FullName!);

    public void SaveDataHolderBySaveDataType<T>()
    {
        if (!_canSave) return;
        var holder = GetSaveDataHolderBySaveDataType<T>();
        var record = holder?.GetSaveData();
        if (record is not null) SaveData(typeof(T).FullName!, record);
    }

    private static string? KeyOf(SaveDataHolder holder) => holder.GetSaveData()?.GetType().FullName;

    private void TryFlush()
    {
        try
        {
            World.Current.Store.Flush();
            if (_flushPending) Log.Info("Save Data Written After Retry.");
            _flushPending = false;
        }
        catch (Exception ex)
        {
            if (!_flushPending) Log.Error($"Save Data Could Not Be Stored, Will Retry! ({ex.Message})");
            _flushPending = true;
        }

        _flushRetryTimer = 0f;
    }

    private void ReportCorrupt(string id, string why)
    {
        if (_reportedCorruptKeys.Add(id)) Log.Error($"Save Data Corrupt, Treated As Absent! Key => {id} ({why})");
    }
}

/// <summary>Empty base a record may derive from; the game's records need not.</summary>
public class SaveData
{
}

/// <summary>A component on the save manager's object that owns one record, loaded and saved with the others.</summary>
public abstract class SaveDataHolder : Component
{
    public abstract object? GetSaveData();

    public abstract void RestoreSaveData(object saveData);
}
