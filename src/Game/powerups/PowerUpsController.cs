/*
 * Owns the list of running power-ups and the stored record, and carries both across sessions.
 * PowerUpCollected reaches OnPowerUpCollected, which restarts, extends or creates an instance and
 * announces a new one with PowerUpActivated; PowerUpExpired takes it out of the list. After the
 * load delay, Load merges what was taken meanwhile with the stored record; until then Save only
 * notes that a write is due. The offer panel reads and adds the ids ever taken, and
 * PowerUpsHolderPanel reads ActivePowerUps to catch up its cards.
 */
using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

/// <summary>
/// Grants, stacks, keeps and restores the running power-ups, game-wide. Their record is read 0.1 s after start
/// and written whenever one is granted or expires and when the game loses focus, so a quit or a crash right
/// after a purchase keeps it; nothing is written before the stored record has been read.
/// </summary>
public class PowerUpsController : Component
{
    public const string SaveKey = "PowerUpsSaveData";
    public const float LoadDelay = 0.1f;

    /// <summary>A grant of the same length as the running one restarts it instead of adding to it.</summary>
    public const float SameDurationTolerance = 1e-6f;

    private readonly List<PowerUp> _activePowerUps = new();
    /// <summary>
    /// Until Load replaces it, this holds just the ids taken since start. Its list of running
    /// entries is rebuilt from _activePowerUps at each write.
    /// </summary>
    private PowerUpsSaveData _powerUpsSaveData = new();
    private bool _isLoaded;
    /// <summary>
    /// Remembers a Save asked for too early, so that Load makes up for it at its end.
    /// </summary>
    private bool _changedBeforeLoad;
    private Action<PowerUpID, float>? _onPowerUpCollected;
    private Action<PowerUp>? _onPowerUpExpired;

    public static PowerUpsController? Instance
    {
        get => WorldStatic<PowerUpsController>.Value;
        private set => WorldStatic<PowerUpsController>.Value = value;
    }

    /// <summary>The stored record has been read (or found absent).</summary>
    public bool IsLoaded => _isLoaded;

    public bool IsAnyPowerUpActive => _activePowerUps.Count > 0;

    public IReadOnlyList<PowerUp> ActivePowerUps => _activePowerUps;

    protected override void Awake()
    {
        // A second instance destroys its object and returns before the delegates are made. Their
        // being null is what keeps it from subscribing in OnEnable.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _onPowerUpCollected = OnPowerUpCollected;
        _onPowerUpExpired = OnPowerUpExpired;
    }

    protected override void OnEnable()
    {
        if (_onPowerUpCollected is null) return;
        EventManager.Get<PowerUpCollected>().AddListener(_onPowerUpCollected);
        EventManager.Get<PowerUpExpired>().AddListener(_onPowerUpExpired!);
    }

    protected override void OnDisable()
    {
        if (_onPowerUpCollected is null) return;
        EventManager.Get<PowerUpCollected>().RemoveListener(_onPowerUpCollected);
        EventManager.Get<PowerUpExpired>().RemoveListener(_onPowerUpExpired!);
    }

    protected override void Start()
    {
        if (Instance == this) StartRoutine(LoadAfterDelay());
    }

    protected override void OnDestroy()
    {
        // A duplicate on its way out must not clear the reference to the instance that stays.
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationFocusLost() => Save();

    public bool IsPowerUpActive(PowerUpID powerUpID) => Find(powerUpID) is not null;

    /// <summary>Whether the power-up was ever taken from an offer; false while the record is not read yet.</summary>
    public bool IsPowerUpActivated(PowerUpID powerUpID) => _isLoaded && _powerUpsSaveData.ActivatedPowerUpIds.Contains(powerUpID);

    public void AddActivatedPowerUpId(PowerUpID powerUpID)
    {
        if (_powerUpsSaveData.ActivatedPowerUpIds.Contains(powerUpID)) return;
        _powerUpsSaveData.ActivatedPowerUpIds.Add(powerUpID);
        Save();
    }

    /// <summary>Writes the running power-ups and the ids ever taken, once the stored record has been read.</summary>
    public void Save()
    {
        // Writing now would replace the stored record with one that lacks its power-ups and ids.
        if (!_isLoaded)
        {
            _changedBeforeLoad = true;
            return;
        }

        var saveManager = SaveManager.Instance;
        if (saveManager is null) return;
        var entries = _powerUpsSaveData.PowerUpSaveData;
        entries.Clear();
        for (var i = 0; i < _activePowerUps.Count; i++)
        {
            var powerUp = _activePowerUps[i];
            if (!IsGone(powerUp)) entries.Add(powerUp.GetSaveData());
        }

        saveManager.SaveData(SaveKey, _powerUpsSaveData);
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(LoadDelay);
        Load();
    }

    private void Load()
    {
        var saveManager = SaveManager.Instance;
        if (saveManager is null)
        {
            Log.Error("PowerUpsController: no save manager; running power-ups are not restored and will not be saved.");
            return;
        }

        var loaded = saveManager.LoadSaveData<PowerUpsSaveData>(SaveKey);
        if (loaded is not null)
        {
            // A stored record may come back without its lists; empty ones let the merge and later
            // saves run without null checks.
            loaded.PowerUpSaveData ??= new List<PowerUpSaveData>();
            loaded.ActivatedPowerUpIds ??= new List<PowerUpID>();
            // Anything taken before the record was read is kept alongside it.
            foreach (var id in _powerUpsSaveData.ActivatedPowerUpIds)
            {
                if (!loaded.ActivatedPowerUpIds.Contains(id)) loaded.ActivatedPowerUpIds.Add(id);
            }

            var saved = loaded.PowerUpSaveData.ToArray();
            _powerUpsSaveData = loaded;
            foreach (var entry in saved)
            {
                if (entry is not null) Restore(entry);
            }
        }

        // Set only after the restoring loop, so a Save called by a PowerUpActivated listener
        // during it is put off instead of clearing the entries half way.
        _isLoaded = true;
        if (_changedBeforeLoad) Save();
        _changedBeforeLoad = false;
    }

    /// <summary>
    /// Brings back one stored entry. An id that no longer has data is skipped, and so is missing
    /// from the next write. If the same power-up is already running, an entry of 60 s that had run
    /// 45 s adds 15 s to it; one with nothing left adds nothing.
    /// </summary>
    private void Restore(PowerUpSaveData entry)
    {
        var data = PowerUpsDataManager.Instance?.GetPowerUpDataByPowerUpID(entry.powerUpID);
        if (data is null) return;

        var running = Find(entry.powerUpID);
        if (running is not null)
        {
            // Granted again before the record was read: the stored time left is added to it.
            var left = entry.duration - entry.timerValue;
            if (left > 0f) running.AddDuration(left);
            return;
        }

        var powerUp = Create(data, entry.powerUpID);
        if (powerUp is null) return;
        // The entry hands over the stored length and elapsed time; a fresh grant passes null here.
        powerUp.Initialize(data.duration, entry);
        _activePowerUps.Add(powerUp);
        EventManager.Get<PowerUpActivated>().Execute(powerUp);
    }

    private void OnPowerUpCollected(PowerUpID powerUpID, float duration)
    {
        var data = PowerUpsDataManager.Instance?.GetPowerUpDataByPowerUpID(powerUpID);
        if (data is null)
        {
            Log.Error($"PowerUpsController: no data for the power-up {powerUpID}; nothing is granted.");
            return;
        }

        // The negated comparison also catches NaN, which fails every comparison; with the finite
        // test, any unusable length falls back to the authored one.
        if (!(duration > 0f) || !float.IsFinite(duration)) duration = data.duration;

        var running = Find(powerUpID);
        if (running is not null)
        {
            // With 30 s running, a grant of 30 s restarts the timer, while one of 60 s is added.
            // Either way the instance stays the same, so PowerUpActivated is not raised again.
            if (SameDuration(running.ExpireDuration, duration)) running.ResetTimer();
            else running.AddDuration(duration);
            Save();
            return;
        }

        var powerUp = Create(data, powerUpID);
        if (powerUp is null) return;
        powerUp.Initialize(duration, null);
        EventManager.Get<PowerUpActivated>().Execute(powerUp);
        // A length not above zero gets here only when the authored one is not above zero either.
        // Such a power-up is announced once and destroyed, without entering the list or the
        // record.
        if (duration > 0f)
        {
            _activePowerUps.Add(powerUp);
            Save();
        }
        else
        {
            Destroy(powerUp.SceneObject);
        }
    }

    private void OnPowerUpExpired(PowerUp powerUp)
    {
        // Remove gives false for an instance that was not in the list, and then nothing is
        // written.
        if (_activePowerUps.Remove(powerUp)) Save();
    }

    /// <summary>
    /// Makes the instance under this object's transform, so it lives with the persistent
    /// controller. Null means nothing was made or kept: a copy without a PowerUp is destroyed
    /// before returning.
    /// </summary>
    private PowerUp? Create(PowerUpData data, PowerUpID powerUpID)
    {
        if (data.powerUpTemplate is null)
        {
            Log.Error($"PowerUpsController: the power-up {powerUpID} has no template.");
            return null;
        }

        var world = SceneObject.World ?? World.Current;
        var obj = world.Instantiate(data.powerUpTemplate, Transform.Position, Quaternion.Identity, Transform);
        var powerUp = obj.GetComponent<PowerUp>();
        if (powerUp is not null) return powerUp;
        Log.Error($"PowerUpsController: the template of the power-up {powerUpID} carries no power-up.");
        Destroy(obj);
        return null;
    }

    /// <summary>
    /// Passes over destroyed instances still in the list, so a new grant of that id creates a fresh
    /// one.
    /// </summary>
    private PowerUp? Find(PowerUpID powerUpID)
    {
        for (var i = 0; i < _activePowerUps.Count; i++)
        {
            var powerUp = _activePowerUps[i];
            if (!IsGone(powerUp) && powerUp.PowerUpID == powerUpID) return powerUp;
        }

        return null;
    }

    /// <summary>
    /// The tolerance scales with the larger length: at 30 s it is 0.00003 s, so 30 and 30.00001
    /// match but 30 and 30.001 do not.
    /// </summary>
    private static bool SameDuration(float a, float b) =>
        MathF.Abs(a - b) <= SameDurationTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
