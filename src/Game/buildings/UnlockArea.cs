/*
 * Lets a collector pay off a list of requirements by standing in a trigger, then switches on a
 * guarded object and itself off. Entering and leaving set and clear the current collector, and
 * Update turns its stay into timed payments through Pay, which lowers the requirement's price, the
 * ledger and, for bag resources, the bag. A completed requirement goes through ReorderAreas and
 * then CheckForUnlock, which starts the delayed unlock. Loading a record joins the same path: it
 * may replace the requirements, redraws the signs, and either unlocks at once or checks whether
 * everything was already paid.
 */
using System.Collections;
using System.Globalization;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// A marked patch of ground guarding a building or a house. While a collector stands on it, it takes the
/// resources it asks for in ticks that grow the longer the player stays, counts them down on its signs, and
/// once everything is paid waits a moment, disappears and activates what it guards. Payments are kept in
/// the area's record, so a half-paid area stays half paid.
/// </summary>
public class UnlockArea : Component
{
    public const string IsUnlockedKey = "isUnlocked";
    /// <summary>
    /// Stores the whole requirement list, whose prices are what is still owed, not a sum of what
    /// was spent.
    /// </summary>
    public const string ResourceSpentKey = "resourceSpent";

    /// <summary>
    /// Matched to areaRequirements by index; a point with no requirement at its index is hidden.
    /// </summary>
    public List<UnlockAreaResourcePoint> resourcePoints = new();
    /// <summary>
    /// Live state as well as configuration: Pay counts each price down in place, and loading may
    /// swap in another list.
    /// </summary>
    public List<AreaRequirement> areaRequirements = new();
    public float offsetBetweenArea = 1.4f;
    public float resourceGatherFrequency = 0.1f;
    public InteractionArea? interactionArea;
    public SceneObject? unlockObject;
    public UnlockAreaId areaId;
    public float delayBeforeUnlock = 0.5f;

    private ResizeUnlockArea? _resizeUnlockArea;
    private SavableObject? _savableObject;
    private bool _isUnlocked;
    private Collector? _currentCollector;
    /// <summary>
    /// Seconds spent paying in this stay, which sets the tick size; _gatherTimer measures only the
    /// time since the last payment.
    /// </summary>
    private float _timer;
    private float _gatherTimer;

    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action<ObjectSaveData>? _onLoading;

    /// <summary>(amount just paid, what is still owed of that requirement) after every payment.</summary>
    public event Action<int, int>? ResourceGathered;

    /// <summary>Every requirement is paid; what it guards appears (or has appeared) after the delay.</summary>
    public bool IsUnlocked => _isUnlocked;

    public IReadOnlyList<AreaRequirement> AreaRequirements => areaRequirements;

    public UnlockAreaId AreaId => areaId;

    protected override void Awake()
    {
        _resizeUnlockArea = GetComponent<ResizeUnlockArea>();
        _savableObject = GetComponent<SavableObject>();
        _onUserEntered = OnUserEntered;
        _onUserExited = OnUserExited;
        _onLoading = OnLoading;
    }

    protected override void OnEnable()
    {
        if (interactionArea is not null && !IsGone(interactionArea))
        {
            interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea += _onUserExited;
        }

        if (_savableObject is not null && !IsGone(_savableObject)) _savableObject.Loading += _onLoading;
        ReorderAreas();
    }

    protected override void OnDisable()
    {
        if (interactionArea is not null)
        {
            interactionArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea -= _onUserExited;
        }

        if (_savableObject is not null) _savableObject.Loading -= _onLoading;

        // A switched-off trigger reports no exit, so whoever stood here must not be remembered across it.
        _currentCollector = null;
    }

    protected override void Start() => ShowResourceIcons();

    protected override void Update()
    {
        // Stepping off resets both timers, so the next stay starts again with ticks of one unit.
        if (_currentCollector is null || IsGone(_currentCollector) || _isUnlocked)
        {
            _timer = 0f;
            _gatherTimer = 0f;
            return;
        }

        var ledger = ResourceController.Instance;
        if (ledger is null) return;

        var advanced = false;
        var paid = false;
        for (var i = 0; i < areaRequirements.Count; i++)
        {
            var requirement = areaRequirements[i];
            if (requirement.isCompleted || ledger.GetResourceAmount(requirement.resourceType) <= 0) continue;
            // Time is added once per frame however many requirements are open, and only if at
            // least one can be paid; standing here with nothing to give does not grow the ticks.
            if (!advanced)
            {
                advanced = true;
                var dt = Time.DeltaTime;
                _timer += dt;
                _gatherTimer += dt;
            }

            if (_gatherTimer < resourceGatherFrequency) continue;
            Pay(i, requirement, ledger, vibrateAndPunch: !paid);
            paid = true;
        }

        if (!paid) return;
        // Reset after the loop, so all payable requirements pay in the same frame. Time beyond the
        // interval is dropped, so a long frame still gives one payment each.
        _gatherTimer = 0f;

        // The record only changes with a payment, so it is written then rather than on every frame of the stay.
        WriteRecord(ResourceSpentKey, areaRequirements);
    }

    /// <summary>Units taken per payment, by how long the player has been paying without a break.</summary>
    public static int TickSize(float payingSeconds) => payingSeconds switch
    {
        <= 0.5f => 1,
        <= 1f => 2,
        <= 2f => 3,
        <= 3f => 5,
        _ => 8,
    };

    /// <summary>Shows the open requirements' signs side by side along local z and fits the area to them.</summary>
    public void ReorderAreas()
    {
        if (_isUnlocked) return;
        var open = 0;
        for (var i = 0; i < areaRequirements.Count; i++)
        {
            if (!areaRequirements[i].isCompleted) open++;
        }

        // The integer division truncates toward zero. Three open signs start at 1.4 * -1 and sit
        // at -1.4, 0 and 1.4; two start at 0.7 * -1 and sit at -0.7 and 0.7; a single one sits at
        // 0.
        var position = (open % 2 == 1 ? offsetBetweenArea : offsetBetweenArea * 0.5f) * (-open / 2);
        for (var i = 0; i < resourcePoints.Count; i++)
        {
            var point = resourcePoints[i];
            if (point is null || IsGone(point)) continue;
            // Hidden signs do not advance the position, so the remaining ones close up.
            if (i >= areaRequirements.Count || areaRequirements[i].isCompleted)
            {
                point.SetVisibility(false);
                continue;
            }

            point.SetRemainText(areaRequirements[i].price.ToString(CultureInfo.InvariantCulture));
            point.SetVisibility(true);
            point.MoveResourcePoint(position);
            position += offsetBetweenArea;
        }

        if (_resizeUnlockArea is not null && !IsGone(_resizeUnlockArea)) _resizeUnlockArea.Resize(open);
    }

    private void Pay(int index, AreaRequirement requirement, ResourceController ledger, bool vibrateAndPunch)
    {
        var type = requirement.resourceType;
        var held = ledger.GetResourceAmount(type);
        // The smallest of tick, price and holding: a tick of 8 with 5 owed and 3 held pays 3.
        // Update calls this only while something is held, which keeps the clamp's upper bound
        // above zero.
        var amount = Math.Clamp(Math.Min(TickSize(_timer), requirement.price), 0, held);
        requirement.price -= amount;
        if (requirement.price <= 0)
        {
            // Order matters: ReorderAreas counts the open requirements by this flag, and it does
            // nothing once CheckForUnlock has set _isUnlocked, so the last sign must be hidden
            // before that check.
            requirement.isCompleted = true;
            ReorderAreas();
            CheckForUnlock();
        }

        // Subscribers run before the ledger is lowered, so its amount still includes this payment.
        ResourceGathered?.Invoke(amount, requirement.price);
        if (vibrateAndPunch && amount > 0) SoundCue.Play(SoundCue.UnlockTick);
        ledger.DecreaseResourceAmount(type, amount);

        var point = index < resourcePoints.Count ? resourcePoints[index] : null;
        if (point is not null && !IsGone(point)) point.SetRemainText(Math.Max(0, requirement.price).ToString(CultureInfo.InvariantCulture));

        var collector = _currentCollector!;
        var info = ledger.GetResourceInfo(type);
        var bag = collector.ResourceBag;
        if (bag is not null && info is { storedInResourceBag: true }) bag.ChangeCurrentAmount(type, -amount);

        // The payment is already booked here; what follows only shows an item travelling to the
        // sign, so giving up early costs nothing.
        if (info is null || point is null || IsGone(point)) return;
        var pools = PoolManager.Instance;
        if (pools is null || IsGone(pools)) return;
        var item = pools.Spawn(info.resourcePoolType, collector.CollectionPoint.Position, System.Numerics.Quaternion.Identity, null);
        if (item is not null) point.CreateResource(item, vibrateAndPunch);
    }

    private void CheckForUnlock()
    {
        // An area with no requirements does not unlock this way, and the flag keeps the delayed
        // unlock from starting twice.
        if (_isUnlocked || areaRequirements.Count == 0) return;
        for (var i = 0; i < areaRequirements.Count; i++)
        {
            if (!areaRequirements[i].isCompleted) return;
        }

        // Flag and record are set before the delay, so an area reloaded during the wait comes back
        // unlocked.
        _isUnlocked = true;
        WriteRecord(IsUnlockedKey, true);
        StartRoutine(UnlockAfterDelay());
    }

    private IEnumerator UnlockAfterDelay()
    {
        if (delayBeforeUnlock > 0f) yield return new WaitForSeconds(delayBeforeUnlock);
        GameEventManager.Instance?.UnlockableUnlocked(areaId);
        SoundCue.Play(SoundCue.Unlock);
        UnlockActions(withAnim: true);
    }

    private void UnlockActions(bool withAnim)
    {
        if (unlockObject is not null && !unlockObject.IsDestroyed)
        {
            unlockObject.SetActive(true);
            unlockObject.GetComponent<IUnlockable>()?.Unlock(withAnim);
        }

        // Comes after the guarded object is active. The trigger is a separate reference and may
        // sit on another object, so it is switched off as well.
        SceneObject.SetActive(false);
        if (interactionArea is not null && !IsGone(interactionArea)) interactionArea.SceneObject.SetActive(false);
    }

    private void OnUserEntered(SceneObject user)
    {
        var collector = user.GetComponent<Collector>();
        if (collector is not null) _currentCollector = collector;
    }

    private void OnUserExited(SceneObject user)
    {
        if (user.GetComponent<Collector>() is not null) _currentCollector = null;
    }

    private void OnLoading(ObjectSaveData record)
    {
        if (record.GetValueByKey(IsUnlockedKey) is bool unlocked) _isUnlocked = unlocked;
        // A missing key keeps the configured requirements silently; only a present but unusable
        // value is logged.
        if (record.IsKeyExists(ResourceSpentKey)) TakeSavedRequirements(record.GetValueByKey(ResourceSpentKey));

        // Runs after the list may have been replaced, since icons and signs are read from it by
        // index.
        ShowResourceIcons();
        ReorderAreas();
        // A restored unlock skips the delay, sound and animation. Fully paid requirements without
        // the flag go through the normal delayed unlock.
        if (_isUnlocked) UnlockActions(withAnim: false);
        else CheckForUnlock();
    }

    /// <summary>The saved list replaces the configured one; a damaged or empty one is logged and ignored.</summary>
    private void TakeSavedRequirements(object? value)
    {
        if (value is not List<AreaRequirement> saved)
        {
            Log.Error($"UnlockArea '{Name}': the saved requirements are unreadable; the configured ones are kept.");
            return;
        }

        // Later loops read every entry without a null check, so nulls must go first.
        saved.RemoveAll(static r => r is null);
        if (saved.Count == 0)
        {
            Log.Error($"UnlockArea '{Name}': the saved requirements are empty; the configured ones are kept.");
            return;
        }

        areaRequirements = saved;
    }

    private void ShowResourceIcons()
    {
        var ledger = ResourceController.Instance;
        if (ledger is null) return;
        var count = Math.Min(resourcePoints.Count, areaRequirements.Count);
        for (var i = 0; i < count; i++)
        {
            var point = resourcePoints[i];
            var info = ledger.GetResourceInfo(areaRequirements[i].resourceType);
            if (point is null || IsGone(point) || info is null) continue;
            point.SetResourceSprite(info.resourceSprite);
        }
    }

    private void WriteRecord(string key, object value)
    {
        // Without a savable object the area still works, but its payments are not recorded.
        if (_savableObject is null || IsGone(_savableObject)) return;
        _savableObject.ObjectSaveData.SetGenericValue(key, value);
        SavableObjectsControllersHolder.Instance?.ChangeSaveData(_savableObject);
    }
}
