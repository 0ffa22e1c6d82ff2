using Domeworks.Engine;

/// <summary>
/// Runs first at start: wipes the store only when the stored version is one listed for a wipe, and records
/// the current version. A store without a version is never wiped: on a first start it is empty anyway, and
/// records found without one (a version row lost, or data from before the check) are kept and logged. The
/// version is plain text and reaches the disk with the next commit.
/// </summary>
public sealed class GameSaveCheckController : Component
{
    public const string AppVersionKey = "appVersion";

    public List<string> appVersionsForClearSaveData = new();

    /// <summary>True when this start wiped the store.</summary>
    public bool ClearedOnThisStart { get; private set; }

    protected override void Awake()
    {
        var store = World.Current.Store;
        var current = World.Current.App.Version;
        if (store.HasKey(AppVersionKey))
        {
            var stored = store.GetString(AppVersionKey) ?? "";
            if (appVersionsForClearSaveData.Contains(stored))
            {
                store.DeleteAll();
                ClearedOnThisStart = true;
                Log.Info($"Saved data of version {stored} was cleared for version {current}.");
                store.SetString(AppVersionKey, current);
            }
            else if (stored != current)
            {
                store.SetString(AppVersionKey, current);
            }

            return;
        }

        var records = store.Keys.Count;
        if (records > 0) Log.Warning($"No {AppVersionKey} was stored beside {records} saved record(s); they are kept and the version {current} is written.");
        store.SetString(AppVersionKey, current);
    }
}
