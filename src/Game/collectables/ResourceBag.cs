using Domeworks.Engine;

/// <summary>
/// The astronaut's bag: a counter of carried bag-bound units by kind, capped by <see cref="Capacity"/> (lifted
/// while the unlimited-bag power-up runs). The ledger owns the units; the bag says how many are being carried.
/// Items flying to the bag may have room kept for them, so they are never lost to a bag that filled meanwhile.
/// </summary>
public class ResourceBag : Component, IResourceBag
{
    public int capacity = 20;
    public ResourceIndicator? resourceIndicator;
    public SceneObject? infiniteIndicator;
    public float resourceIndicatorFadeOutDuration = 1.5f;
    public bool hasUnlimitedCapacity;

    private int _currentAmount;
    private readonly Dictionary<ResourceType, int> _resourceAmounts = new();
    private float _resourceIndicatorShowTimer;
    private int _reservedAmount;

    /// <summary>(current amount, change).</summary>
    public event Action<int, int>? CurrentAmountChanged;

    public event Action<int>? CapacityChanged;

    public int Capacity => capacity;

    public bool HasUnlimitedCapacity => hasUnlimitedCapacity;

    public int CurrentAmount => _currentAmount;

    public IReadOnlyDictionary<ResourceType, int> ResourceAmounts => _resourceAmounts;

    /// <summary>Current amount at or above the capacity, also while unlimited.</summary>
    public bool IsFull => _currentAmount >= capacity;

    /// <summary>Places kept for items on their way here.</summary>
    public int ReservedAmount => _reservedAmount;

    /// <summary>Places neither filled nor kept for an item in flight (0 when there are none).</summary>
    public int AvailableRoom => Math.Max(0, (int)Math.Min(int.MaxValue, (long)capacity - _currentAmount - _reservedAmount));

    public int GetResourceAmount(ResourceType resourceType) => _resourceAmounts.GetValueOrDefault(resourceType);

    protected override void Awake()
    {
        if (HasIndicator) resourceIndicator!.HideImmediately();
        if (infiniteIndicator is not null && !infiniteIndicator.IsDestroyed) infiniteIndicator.SetActive(false);
    }

    protected override void Update()
    {
        if (!HasIndicator || IsFull) return;
        _resourceIndicatorShowTimer += Time.DeltaTime;
        if (_resourceIndicatorShowTimer < resourceIndicatorFadeOutDuration) return;
        _resourceIndicatorShowTimer = 0f;
        resourceIndicator!.ShowResourceIndicator(false);
    }

    public void ChangeCurrentAmount(ResourceType resourceType, int amount)
    {
        var kind = (long)_resourceAmounts.GetValueOrDefault(resourceType) + amount;
        _resourceAmounts[resourceType] = (int)Math.Clamp(kind, 0L, int.MaxValue);
        _currentAmount = (int)Math.Clamp((long)_currentAmount + amount, 0L, int.MaxValue);
        CurrentAmountChanged?.Invoke(_currentAmount, amount);

        if (HasIndicator)
        {
            // While the bag is unlimited its symbol stands in for the label.
            if (!hasUnlimitedCapacity) resourceIndicator!.ShowResourceIndicator(true);
            resourceIndicator!.UpdateIndicator(_currentAmount, capacity);
        }

        _resourceIndicatorShowTimer = 0f;
    }

    /// <summary>Replaces the contents; none reads as empty. Negative amounts read as 0.</summary>
    public void SetResources(IReadOnlyDictionary<ResourceType, int>? resources)
    {
        _resourceAmounts.Clear();
        long sum = 0;
        if (resources is not null)
        {
            foreach (var (kind, amount) in resources)
            {
                var value = Math.Max(0, amount);
                _resourceAmounts[kind] = value;
                sum += value;
            }
        }

        _currentAmount = (int)Math.Clamp(sum, 0L, int.MaxValue);
        if (HasIndicator) resourceIndicator!.UpdateIndicator(_currentAmount, capacity);
    }

    public void SetCapacity(int value)
    {
        capacity = value;
        if (HasIndicator) resourceIndicator!.UpdateIndicator(_currentAmount, capacity);
        CapacityChanged?.Invoke(value);
    }

    public void SetUnlimitedCapacity(bool value)
    {
        hasUnlimitedCapacity = value;
        if (infiniteIndicator is not null && !infiniteIndicator.IsDestroyed) infiniteIndicator.SetActive(value);
        if (!HasIndicator) return;
        resourceIndicator!.UpdateIndicator(_currentAmount, capacity);
        resourceIndicator.ShowResourceIndicator(!value);
    }

    /// <summary>Keeps one place for an item on its way here; see <see cref="Collectable.ReserveBagRoom"/>.</summary>
    internal void ReserveRoom() => _reservedAmount++;

    internal void ReleaseReservedRoom()
    {
        if (_reservedAmount > 0) _reservedAmount--;
    }

    private bool HasIndicator => resourceIndicator is not null && !IsGone(resourceIndicator);
}
