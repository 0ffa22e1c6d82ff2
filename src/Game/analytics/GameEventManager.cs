using System.Globalization;
using Domeworks.Engine;
using Torvin.VelkoSdk;

/// <summary>The game's analytics reporter: turns game happenings into the publisher's events.</summary>
public class GameEventManager : Component
{
    public bool showLogs;

    public static GameEventManager? Instance
    {
        get => WorldStatic<GameEventManager>.Value;
        private set => WorldStatic<GameEventManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LevelStarted(int level)
    {
        VelkoSdk.ANALYTICS_LevelStart(level);
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelStarted:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Started Event => " + Text(level));
    }

    public void LevelStartedUnique(int level)
    {
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelStartedUnique:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Started Unique Event => " + Text(level));
    }

    public void PlanetChanged(int level)
    {
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelChanged:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Changed Event => " + Text(level));
    }

    public void LevelCompleted(int level)
    {
        VelkoSdk.ANALYTICS_LevelComplete(level);
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelCompleted:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Completed Event => " + Text(level));
    }

    /// <summary>Reports only the tenths from 0.1 to 0.9; the percentage is rounded up from the single-precision product.</summary>
    public void DomeSizeIncreased(float ratio, int level)
    {
        for (var tenth = 1; tenth <= 9; tenth++)
        {
            if (MathF.Abs(ratio - tenth / 10f) > DomeRatioTolerance) continue;
            var percent = (int)MathF.Ceiling(ratio * 100f);
            VelkoSdk.ANALYTICS_CustomEvent($"LevelProgression:DomeSizeIncreased:{Text(level)}:{Text(percent)}", float.NaN, false);
            return;
        }
    }

    public void UnlockableUnlocked(UnlockAreaId areaId)
    {
        var level = CurrentLevel();
        VelkoSdk.ANALYTICS_CustomEvent($"UnlockableUnlocked:{areaId}:{Text(level)}", float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("UnlockableUnlocked", new Dictionary<string, object>
        {
            ["level"] = level,
            ["unlockableId"] = areaId.ToString(),
        });
    }

    // Growth steps of 0.1 in scale land on tenths of the fill ratio only up to float rounding.
    private const float DomeRatioTolerance = 1e-4f;

    private static int CurrentLevel() => LevelManager.Instance?.CurrentLevelID ?? 0;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
