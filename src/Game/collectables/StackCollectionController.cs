using Domeworks.Engine;

/// <summary>
/// Empties a stack into the collector standing in the stack's interaction area: every
/// <see cref="collectionFrequency"/> seconds the top items fly off, more at a time the longer the collector
/// stays. Leaving (or an empty stack) restarts the acceleration at one item.
/// </summary>
public class StackCollectionController : Component
{
    public InteractionArea? interactionArea;
    public CollectableStack? collectableStack;
    public float collectionFrequency = 0.1f;

    private Collector? _collector;
    private bool _isInCollectorArea;
    private float _collectionTimer;
    private float _collectionTimer2;
    private readonly List<Collectable> _takenItems = new();
    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private InteractionArea? _subscribedArea;

    public Collector? CurrentCollector => _collector;

    public bool IsInCollectorArea => _isInCollectorArea;

    /// <summary>How many items one take-off sends after <paramref name="standingTime"/> seconds at the stack.</summary>
    public static int GetCollectionAmount(float standingTime) => standingTime switch
    {
        <= 0.5f => 1,
        <= 1f => 2,
        <= 2f => 7,
        <= 4f => 12,
        <= 6f => 18,
        <= 8f => 30,
        _ => 40,
    };

    protected override void Awake()
    {
        collectableStack ??= GetComponent<CollectableStack>();
        _onUserEntered = OnUserEnteredInteractionArea;
        _onUserExited = OnUserExitedInteractionArea;
    }

    protected override void OnEnable()
    {
        if (interactionArea is null || IsGone(interactionArea)) return;
        _subscribedArea = interactionArea;
        interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
        interactionArea.InteractionAreaUserExitedArea += _onUserExited;
    }

    protected override void OnDisable()
    {
        if (_subscribedArea is not null)
        {
            _subscribedArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            _subscribedArea.InteractionAreaUserExitedArea -= _onUserExited;
            _subscribedArea = null;
        }

        // While inactive no exit can be heard.
        _isInCollectorArea = false;
        _collectionTimer = 0f;
        _collectionTimer2 = 0f;
    }

    public void OnUserEnteredInteractionArea(SceneObject user)
    {
        if (SceneObject.IsGone(user)) return;
        _collector = user.GetComponent<Collector>();
        _isInCollectorArea = true;
    }

    public void OnUserExitedInteractionArea(SceneObject user) => _isInCollectorArea = false;

    protected override void Update()
    {
        var stack = collectableStack;
        if (!_isInCollectorArea || _collector is null || IsGone(_collector) || stack is null || IsGone(stack) || stack.ItemCount == 0)
        {
            _collectionTimer = 0f;
            _collectionTimer2 = 0f;
            return;
        }

        var dt = Time.DeltaTime;
        _collectionTimer += dt;
        _collectionTimer2 += dt;
        if (_collectionTimer < collectionFrequency) return;
        _collectionTimer = 0f;

        var count = stack.GetLastNItems(GetCollectionAmount(_collectionTimer2), true, _takenItems);
        var target = _collector.SceneObject;
        for (var i = 0; i < count; i++)
        {
            var item = _takenItems[i];
            if (!IsGone(item)) item.MoveToCollector(target);
        }

        _takenItems.Clear();
    }
}
