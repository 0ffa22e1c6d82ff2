using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// A feeder that draws oxygen straight from the player standing at the dome: one unit every
/// <see cref="resourceGatherFrequency"/> seconds flies from the player to the dome, leaves the ledger and the
/// player's bag, and grows the dome by one step. Its interaction area reports the player coming and going
/// through <see cref="OnUserEnteredInteractionArea"/> and <see cref="OnUserExitedInteractionArea"/>.
/// </summary>
public class DomeController : Component
{
    public Dome? dome;
    public float scaleIncreaseAmountForEachOxygenResource;
    public float scaleIncreaseRatioForYAxis;
    public float resourceGatherFrequency = 0.25f;
    public float resourceGatherSpeed = 0.1f;

    private SceneObject? _currentCollector;
    private IResourceBag? _currentBag;
    private float _resourceGatheringTimer;

    /// <summary>The user standing in the area, or none.</summary>
    public SceneObject? CurrentCollector => _currentCollector;

    public float ResourceGatheringTimer => _resourceGatheringTimer;

    protected override void OnDisable()
    {
        // While inactive no exit can be heard, so nobody stays current.
        _currentCollector = null;
        _currentBag = null;
    }

    /// <summary>A user walked into the area: it becomes the one oxygen is drawn from.</summary>
    public void OnUserEnteredInteractionArea(SceneObject user)
    {
        if (SceneObject.IsGone(user)) return;
        _currentCollector = user;
        _currentBag = user.GetComponent<IResourceBag>();
    }

    /// <summary>A user left the area: nobody is drawn from any more.</summary>
    public void OnUserExitedInteractionArea(SceneObject user)
    {
        _currentCollector = null;
        _currentBag = null;
    }

    protected override void Update()
    {
        if (_currentCollector is null) return;
        if (_currentCollector.IsDestroyed)
        {
            _currentCollector = null;
            _currentBag = null;
            return;
        }

        _resourceGatheringTimer += Time.DeltaTime;
        if (_resourceGatheringTimer < resourceGatherFrequency) return;
        _resourceGatheringTimer = 0f;
        GatherOneUnit();
    }

    private void GatherOneUnit()
    {
        if (!CanTakeUnit()) return;
        var bag = _currentBag;
        var from = _currentCollector!.Transform.Position + Vector3.UnitY;
        var item = PoolManager.Instance?.Spawn(Pools.Types.Oxygen, from, Quaternion.Identity, null);
        if (item is null)
        {
            // Without an item to show the flight, the unit arrives at once.
            TakeUnit(bag);
            return;
        }

        item.Transform.MoveTo(Transform.Position + Vector3.UnitY, resourceGatherSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                PoolManager.Instance?.Despawn(Pools.Types.Oxygen, item);
                if (!IsGone(this)) TakeUnit(bag);
            });
    }

    /// <summary>Only oxygen the ledger still holds is drawn, and only into a dome that can still grow.</summary>
    private bool CanTakeUnit()
    {
        if (IsGone(dome) || dome!.IsDomeMaxSizeReached()) return false;
        var ledger = ResourceController.Instance;
        return ledger is not null && ledger.GetResourceAmount(ResourceType.Oxygen) > 0;
    }

    private void TakeUnit(IResourceBag? bag)
    {
        // The ledger may have been emptied by someone else while the unit was in flight.
        if (!CanTakeUnit()) return;
        ResourceController.Instance!.DecreaseResourceAmount(ResourceType.Oxygen, 1);
        if (bag is Component c ? !IsGone(c) : bag is not null) bag!.ChangeCurrentAmount(ResourceType.Oxygen, -1);
        dome!.IncreaseDomeSize(scaleIncreaseAmountForEachOxygenResource, scaleIncreaseRatioForYAxis);
    }
}
