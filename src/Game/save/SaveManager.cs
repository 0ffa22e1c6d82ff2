using Domeworks.Engine;

namespace Torvin.SaveManager;

/// <summary>
/// The one gateway between the game's records and the persistent store: serialize, encrypt, store under a
/// key. A record's JSON is written at once (the record may change right after); turning it into its stored
/// text runs on the world's background work, off the frame. Everything saved during a frame is committed
/// together at the end of the next frame (so the frame of a game event does not pay for the commit too), or
/// of a later one (a few at most) while its records are still being encoded, and at a focus loss or quit,
/// which waits for them; so related records never land apart and a burst of saves costs one commit.
/// Unreadable stored values are kept aside, logged once and read as absent.
/// A failed commit keeps the changes in the store and is retried on a growing timer, never every frame.
/// </summary>
public sealed class SaveManager : Component
{
    public const float FirstRetryDelay = 1f;
    public const float MaxRetryDelay = 32f;

    /// <summary>Frame ends a commit may wait for records still encoding before the frame waits for them.</summary>
    public const int MaxCommitDelayFrames = 4;

    public bool dontDestroyOnLoad;
    public bool loadSaveDataOnAwake = true;
    public bool useEncryption = true;
    public string hashKeyForEncryption = SavePassPhraseSetting.Resolve(null, Environment.GetEnvironmentVariable);

    private readonly List<SaveDataHolder> _saveDataHolders = new();
    private readonly Dictionary<string, SaveDataHolder> _saveDataHolderDictionary = new();
    private readonly HashSet<string> _reportedCorruptKeys = new();
    private IEncryptor _encryptor = null!;
    private ISerializer _serializer = null!;
    private SaveRecordEncoder _recordEncoder = null!;
    private SaveRecordJsonWriter _jsonWriter = null!;
    private readonly Queue<SaveEncodeJob> _inFlight = new();
    private readonly Stack<SaveEncodeJob> _freeJobs = new();
    private int _framesDeferred;
    private bool _canSave;

    private bool _commitPending;

    // The frame of the first change not committed yet (-1 when none): a frame's own changes wait for the next
    // frame's end, so a frame that saves does not also pay for the commit.
    private int _changedSinceFrame = -1;
    private float _retryDelay;
    private float _retryTimer;
    private int _failureCount;
    private int _commitCount;
    private long _recordsSaved;
    private string? _failureReason;
    private World? _subscribedWorld;
    private Action? _onFrameEnded;
    private Action? _onFocusLost;

    public static SaveManager? Instance
    {
        get => WorldStatic<SaveManager>.Value;
        private set => WorldStatic<SaveManager>.Value = value;
    }

    public bool CanSave => _canSave;

    /// <summary>Changes wait in the store for a commit (the end of the next frame, or the next retry).</summary>
    public bool HasPendingFlush => _commitPending || _inFlight.Count > 0;

    /// <summary>Commits that failed since the game started.</summary>
    public int FailureCount => _failureCount;

    /// <summary>Commits that went through since the game started.</summary>
    public int CommitCount => _commitCount;

    /// <summary>Records handed to <see cref="SaveData"/> since the game started.</summary>
    public long RecordsSaved => _recordsSaved;

    /// <summary>The last commit failed and the changes wait for a retry.</summary>
    public bool IsFailing => _retryDelay > 0f;

    /// <summary>Why the last commit failed, shortened for the screen; none while saving works.</summary>
    public string? FailureReason => _failureReason;

    /// <summary>Seconds between the last failed commit and the next try; 0 while saving works.</summary>
    public float RetryDelay => _retryDelay;

    /// <summary>Raised when saving starts failing and when it works again.</summary>
    public event Action? SaveStateChanged;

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
        _recordEncoder = new SaveRecordEncoder(hashKeyForEncryption);
        _jsonWriter = new SaveRecordJsonWriter(SaveRecordJson.DefaultOptions);
        World.Current.Work.Post(new SaveJsonWarmup(SaveRecordJson.DefaultOptions));
        _onFrameEnded = OnFrameEnded;
        _onFocusLost = OnFocusLost;

        SceneObject.GetComponents(_saveDataHolders);
        foreach (var holder in _saveDataHolders)
        {
            var key = KeyOf(holder);
            if (key is not null) _saveDataHolderDictionary.TryAdd(key, holder);
        }

        if (loadSaveDataOnAwake) LoadAllDataHolders();
    }

    protected override void OnEnable()
    {
        if (Instance != this || _onFrameEnded is null || SceneObject.World is null) return;
        _subscribedWorld = SceneObject.World;
        _subscribedWorld.FrameEnded += _onFrameEnded;
        _subscribedWorld.FocusLost += _onFocusLost;
    }

    protected override void OnDisable()
    {
        if (_subscribedWorld is null) return;
        _subscribedWorld.FrameEnded -= _onFrameEnded;
        _subscribedWorld.FocusLost -= _onFocusLost;
        _subscribedWorld = null;

        // Leaving play (a scene change or the end): what is waiting goes out now.
        FinishEncoding();
        if (_commitPending) TryCommit();
    }

    public void SetCanSave(bool value) => _canSave = value;

    /// <summary>Stores the record under <paramref name="id"/>; it is committed with everything else of this frame, at the next one's end.</summary>
    public void SaveData(string id, object saveData)
    {
        if (!_canSave) return;
        var job = _freeJobs.Count > 0 ? _freeJobs.Pop() : new SaveEncodeJob(_recordEncoder);
        try
        {
            _jsonWriter.Write(saveData, job.Json);
        }
        catch (Exception ex)
        {
            _freeJobs.Push(job);
            Log.Error($"Save Data Could Not Be Written! Key => {id} ({ex.GetType().Name}: {ex.Message})");
            return;
        }

        job.PrepareSave(id, useEncryption);
        _inFlight.Enqueue(job);
        _recordsSaved++;
        NoteChange();
        World.Current.Work.Post(job);
        StoreEncoded();
    }

    /// <summary>Removes a record; the removal is committed with this frame's changes.</summary>
    public void DeleteSaveData(string id)
    {
        if (!_canSave) return;
        if (_inFlight.Count > 0)
        {
            // After the saves still being encoded, so a save of this key made before it does not bring it back.
            var job = _freeJobs.Count > 0 ? _freeJobs.Pop() : new SaveEncodeJob(_recordEncoder);
            job.PrepareDelete(id);
            _inFlight.Enqueue(job);
            NoteChange();
            return;
        }

        var store = World.Current.Store;
        if (!store.HasKey(id)) return;
        store.DeleteKey(id);
        _commitPending = true;
        NoteChange();
    }

    /// <summary>For writers that set values in the store themselves: commit them with this frame's changes.</summary>
    public void RequestCommit()
    {
        _commitPending = true;
        NoteChange();
    }

    private void NoteChange()
    {
        if (_changedSinceFrame < 0) _changedSinceFrame = Time.FrameCount;
    }

    /// <summary>
    /// Commits what waits now, whatever the retry timer says; used when the game is about to stop. True when
    /// nothing was waiting or the commit went through.
    /// </summary>
    public bool CommitNow()
    {
        FinishEncoding();
        return !_commitPending || TryCommit();
    }

    public T? LoadSaveData<T>(string id) where T : class => LoadSaveData(id, typeof(T)) as T;

    public object? LoadSaveData(string id, Type type)
    {
        // A record saved a moment ago reads back as saved.
        FinishEncoding();
        var store = World.Current.Store;
        if (!store.HasKey(id)) return null;
        var text = store.GetString(id);
        if (text is null) return null;
        try
        {
            var plain = useEncryption ? _encryptor.Decrypt(text) : text;
            var record = _serializer.Deserialize(plain, type);
            if (record is not null && type.IsInstanceOfType(record)) return record;
            ReportCorrupt(id, text, "no record of the expected type");
        }
        catch (Exception ex)
        {
            ReportCorrupt(id, text, ex.GetType().Name);
        }

        return null;
    }

    /// <summary>
    /// For owners that find a readable record with unusable content: keeps the stored text aside, as for an
    /// unreadable one, before the owner writes its repaired state over it.
    /// </summary>
    public void KeepDamagedRecord(string id)
    {
        FinishEncoding();
        var store = World.Current.Store;
        var text = store.GetString(id);
        if (text is null) return;
        KeepAside(id, text);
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

    /// <summary>The stored text of a record, as <see cref="SaveData"/> writes it.</summary>
    public string Encode(object saveData)
    {
        var text = _serializer.Serialize(saveData);
        return useEncryption ? _encryptor.Encrypt(text) : text;
    }

    private static string? KeyOf(SaveDataHolder holder) => holder.GetSaveData()?.GetType().FullName;

    private void OnFrameEnded()
    {
        // Records still encoding hold the commit back a few frames at most, so the records of a frame land
        // together and a save in every frame cannot put the commit off for ever.
        if (_inFlight.Count > 0)
        {
            if (_framesDeferred >= MaxCommitDelayFrames) FinishEncoding();
            else StoreEncoded();
            if (_inFlight.Count > 0)
            {
                _framesDeferred++;
                return;
            }
        }

        _framesDeferred = 0;

        if (!_commitPending || _changedSinceFrame == Time.FrameCount) return;
        if (_retryDelay > 0f)
        {
            // A hair of slack, so a delay of whole seconds is not missed by a rounding of the frame times.
            _retryTimer -= Time.UnscaledDeltaTime;
            if (_retryTimer > 1e-4f) return;
        }

        TryCommit(wait: false);
    }

    // Every component has saved by now; a quit or a switch away must not wait for the next frame.
    private void OnFocusLost()
    {
        FinishEncoding();
        if (_commitPending) TryCommit();
    }

    /// <summary>Waits for every record being encoded and puts them in the store.</summary>
    private void FinishEncoding()
    {
        if (_inFlight.Count == 0) return;
        World.Current.Work.WaitIdle();
        StoreEncoded();
        _framesDeferred = 0;
    }

    // In the order they were saved, up to the first one still encoding.
    private void StoreEncoded()
    {
        var store = World.Current.Store;
        while (_inFlight.Count > 0 && _inFlight.Peek().IsDone)
        {
            var job = _inFlight.Dequeue();
            if (job.IsDelete)
            {
                if (store.HasKey(job.Key))
                {
                    store.DeleteKey(job.Key);
                    _commitPending = true;
                }
            }
            else if (job.Error is { } error)
            {
                Log.Error($"Save Data Could Not Be Written! Key => {job.Key} ({error.GetType().Name}: {error.Message})");
            }
            else
            {
                store.SetString(job.Key, job.Text!);
                _commitPending = true;
            }

            job.PrepareDelete("");
            _freeJobs.Push(job);
        }
    }

    /// <param name="wait">False at a frame's end: a store busy with its own upkeep is left to the next frame.</param>
    private bool TryCommit(bool wait = true)
    {
        try
        {
            var store = World.Current.Store;
            if (wait) store.Flush();
            else if (!store.TryFlush()) return false;
        }
        catch (Exception ex)
        {
            _failureCount++;
            var first = _retryDelay <= 0f;
            _retryDelay = first ? FirstRetryDelay : MathF.Min(_retryDelay * 2f, MaxRetryDelay);
            _retryTimer = _retryDelay;
            _failureReason = SaveFailureText.Shorten(ex.Message);
            if (first)
            {
                Log.Error($"Save Data Could Not Be Stored, Will Retry! ({ex.Message})");
                SaveStateChanged?.Invoke();
            }

            return false;
        }

        _commitPending = false;
        _changedSinceFrame = -1;
        _commitCount++;
        if (_retryDelay > 0f)
        {
            _retryDelay = 0f;
            _retryTimer = 0f;
            _failureReason = null;
            Log.Info("Save Data Written After Retry.");
            SaveStateChanged?.Invoke();
        }

        return true;
    }

    private void ReportCorrupt(string id, string storedText, string why)
    {
        if (!_reportedCorruptKeys.Add(id)) return;
        KeepAside(id, storedText);
        Log.Error($"Save Data Corrupt, Treated As Absent! Key => {id} ({why})");
    }

    // The copy goes out with the next commit, together with whatever replaces the record.
    private void KeepAside(string id, string storedText)
    {
        try
        {
            World.Current.Store.KeepDamaged(id, storedText, Time.UtcNow);
            _commitPending = true;
        }
        catch (Exception ex)
        {
            Log.Error($"Save Data Copy Could Not Be Kept! Key => {id} ({ex.GetType().Name}: {ex.Message})");
        }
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
