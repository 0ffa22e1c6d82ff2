using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Keeps the number of loose items on the ground bounded. Items thrown out by breaking providers are listed
/// here, oldest first; an item leaves the list when it is collected or returned. When too many listed items lie
/// loose, the oldest loose one goes back to its pool. Items in flight, waiting to be handed over or collected
/// belong to someone else and are never taken back from here.
/// </summary>
public class CollectablesController : Component
{
    public int maxActiveCollectableAmountAllowed = 50;

    private readonly List<Collectable> _allCollectables = new();
    private Action<Collectable>? _onCollectableGone;
    private Action? _onLevelTransitionStarted;

    public static CollectablesController? Instance
    {
        get => WorldStatic<CollectablesController>.Value;
        private set => WorldStatic<CollectablesController>.Value = value;
    }

    /// <summary>Listed items, oldest first.</summary>
    public IReadOnlyList<Collectable> AllCollectables => _allCollectables;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        _onCollectableGone = Forget;
        _onLevelTransitionStarted = RemoveAllCollectables;
    }

    protected override void OnEnable()
    {
        if (_onLevelTransitionStarted is not null) EventManager.Get<LevelTransitionStarted>().AddListener(_onLevelTransitionStarted);
    }

    protected override void OnDisable()
    {
        if (_onLevelTransitionStarted is not null) EventManager.Get<LevelTransitionStarted>().RemoveListener(_onLevelTransitionStarted);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        for (var i = 0; i < _allCollectables.Count; i++) Unsubscribe(_allCollectables[i]);
        _allCollectables.Clear();
    }

    public void AddCollectable(Collectable collectable)
    {
        if (collectable is null || IsGone(collectable) || _onCollectableGone is null) return;
        if (_allCollectables.Contains(collectable)) return;

        PruneGone();
        var max = Math.Max(0, maxActiveCollectableAmountAllowed);
        while (CountLoose() >= max)
        {
            var oldest = OldestLooseIndex();
            if (oldest < 0) break;
            var item = _allCollectables[oldest];
            RemoveAt(oldest);
            item.ResetAndDespawn();
        }

        _allCollectables.Add(collectable);
        collectable.Collected += _onCollectableGone;
        collectable.Despawned += _onCollectableGone;
    }

    /// <summary>Returns every listed item that still lies loose, then forgets the whole list.</summary>
    public void RemoveAllCollectables()
    {
        // Returning an item raises its Despawned report, which edits the list; work on the entries in turn.
        while (_allCollectables.Count > 0)
        {
            var last = _allCollectables.Count - 1;
            var item = _allCollectables[last];
            RemoveAt(last);
            if (!IsGone(item) && item.IsLoose) item.ResetAndDespawn();
        }
    }

    private void Forget(Collectable collectable)
    {
        var index = _allCollectables.IndexOf(collectable);
        if (index >= 0) RemoveAt(index);
    }

    private void RemoveAt(int index)
    {
        Unsubscribe(_allCollectables[index]);
        _allCollectables.RemoveAt(index);
    }

    private void Unsubscribe(Collectable collectable)
    {
        if (_onCollectableGone is null || collectable is null) return;
        collectable.Collected -= _onCollectableGone;
        collectable.Despawned -= _onCollectableGone;
    }

    private void PruneGone()
    {
        for (var i = _allCollectables.Count - 1; i >= 0; i--)
        {
            if (IsGone(_allCollectables[i])) RemoveAt(i);
        }
    }

    private int CountLoose()
    {
        var n = 0;
        for (var i = 0; i < _allCollectables.Count; i++)
        {
            if (_allCollectables[i].IsLoose) n++;
        }

        return n;
    }

    private int OldestLooseIndex()
    {
        for (var i = 0; i < _allCollectables.Count; i++)
        {
            if (_allCollectables[i].IsLoose) return i;
        }

        return -1;
    }
}
