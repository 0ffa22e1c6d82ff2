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

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
