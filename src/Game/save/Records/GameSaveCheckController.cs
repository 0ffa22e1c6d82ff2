using Domeworks.Engine;

/// <summary>
/// Runs first at start: wipes the store when the stored version asks for it (or on a first start), and
/// records the current version. The version is plain text and reaches the disk with the next flush.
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
                store.SetString(AppVersionKey, current);
            }
            else if (stored != current)
            {
                store.SetString(AppVersionKey, current);
            }
        }
        else
        {
            store.DeleteAll();
            ClearedOnThisStart = true;
            store.SetString(AppVersionKey, current);
        }
    }
}
