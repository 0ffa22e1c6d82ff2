/*
 * Keeps one GameSaveData record in memory and passes it whole to SaveManager after a change. Awake
 * claims Instance, loads the record and then sets _isLoaded; until that flag is set, SaveGameData
 * writes nothing. Getters answer from memory, and the exit time is refreshed on focus loss or by
 * SetApplicationLastExitTime.
 */
using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>Owner of the game-wide flags; every setter saves at once.</summary>
public sealed class GameSaveDataController : Component
{
    public const string SaveKey = "GameSaveData";

    private GameSaveData _gameSaveData = new();
    private bool _isLoaded;

    public static GameSaveDataController? Instance
    {
        get => WorldStatic<GameSaveDataController>.Value;
        private set => WorldStatic<GameSaveDataController>.Value = value;
    }

    /// <summary>
    /// Hands out the live record: a field changed through it is stored only at the next
    /// SaveGameData.
    /// </summary>
    public GameSaveData GameSaveData => _gameSaveData;

    protected override void Awake()
    {
        // A second controller destroys its own scene object and returns with _isLoaded still
        // false, so it cannot write its default flags over the stored record.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        // With no save manager or a null result, the field defaults apply: sound, music and
        // haptics on.
        _gameSaveData = SaveManager.Instance?.LoadSaveData<GameSaveData>(SaveKey) ?? new GameSaveData();
        // Brings the time to UTC and into range: a date in 1990 becomes the start of 2000, while
        // Never has zero ticks and stays Never.
        _gameSaveData.applicationLastExitTime = ExitTime.Clamp(_gameSaveData.applicationLastExitTime);
        _isLoaded = true;
    }

    protected override void OnApplicationFocusLost()
    {
        if (!_isLoaded) return;
        _gameSaveData.applicationLastExitTime = ExitTime.Clamp(Time.UtcNow);
        SaveGameData();
    }

    public void SaveGameData()
    {
        if (!_isLoaded) return;
        SaveManager.Instance?.SaveData(SaveKey, _gameSaveData);
    }

    public void SetHapticActive(bool value)
    {
        _gameSaveData.isHapticActive = value;
        SaveGameData();
    }

    public bool IsHapticActive() => _gameSaveData.isHapticActive;

    public void SetSoundActive(bool value)
    {
        _gameSaveData.isSoundActive = value;
        SaveGameData();
    }

    public bool IsSoundActive() => _gameSaveData.isSoundActive;

    public void SetMusicActive(bool value)
    {
        _gameSaveData.isMusicActive = value;
        SaveGameData();
    }

    public bool IsMusicActive() => _gameSaveData.isMusicActive;

    public void SetNoAdsPurchased()
    {
        _gameSaveData.isNoAdsPurchased = true;
        SaveGameData();
    }

    public bool IsNoAdsPurchased() => _gameSaveData.isNoAdsPurchased;

    public void SetNoAdsOfferShown()
    {
        _gameSaveData.isNoAdsOfferShown = true;
        SaveGameData();
    }

    public bool IsNoAdsOfferShown() => _gameSaveData.isNoAdsOfferShown;

    public void SetApplicationLastExitTime()
    {
        _gameSaveData.applicationLastExitTime = ExitTime.Clamp(Time.UtcNow);
        SaveGameData();
    }

    public DateTime GetApplicationLastExitTime() => _gameSaveData.applicationLastExitTime;
}
