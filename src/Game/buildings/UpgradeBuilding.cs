using Domeworks.Engine;
using Torvin.UIManager;

/// <summary>
/// Opens the upgrade panel once the player has stood in its area while the ring fills. Leaving before
/// that empties the ring and opens nothing; leaving later does not close the panel.
/// </summary>
public class UpgradeBuilding : Building, IUnlockable
{
    public InteractionArea? interactionArea;

    /// <summary>The collider the unlock area guards; kept for the scene set-up.</summary>
    public Collider? unlockCollider;

    public float delayBeforeUpgradeUI = 0.5f;
    public WorldFillImage? fillImage;

    private Sequence? _delaySequence;
    private SceneObject? _currentUser;
    private Tween? _appearTween;
    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action? _onDelayCompleted;

    public UpgradeBuilding() => buildingId = BuildingId.Upgrade;

    protected override void Awake()
    {
        _onUserEntered = OnUserEntered;
        _onUserExited = OnUserExited;
        _onDelayCompleted = OnDelayCompleted;
    }

    protected override void OnEnable()
    {
        if (interactionArea is null || IsGone(interactionArea)) return;
        interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
        interactionArea.InteractionAreaUserExitedArea += _onUserExited;
    }

    protected override void OnDisable()
    {
        if (interactionArea is not null)
        {
            interactionArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea -= _onUserExited;
        }

        _currentUser = null;
        StopDelay();
    }

    protected override void OnDestroy()
    {
        StopDelay();
        _appearTween?.Kill();
    }

    public void Unlock(bool withAnim)
    {
        _appearTween?.Kill();
        _appearTween = BuildingAppearance.Play(Transform, withAnim);
    }

    private void OnUserEntered(SceneObject user)
    {
        _currentUser = user;
        StopDelay();
        var sequence = Tweens.Sequence();
        if (fillImage is not null && !IsGone(fillImage)) sequence.Append(fillImage.FillTo(1f, delayBeforeUpgradeUI).SetEase(Ease.Linear));
        else sequence.AppendInterval(delayBeforeUpgradeUI);
        _delaySequence = sequence.SetLink(this).OnComplete(_onDelayCompleted);
    }

    private void OnUserExited(SceneObject user)
    {
        _currentUser = null;
        StopDelay();
    }

    private void OnDelayCompleted()
    {
        _delaySequence = null;
        // With its joystick reset the astronaut stands still under the panel.
        var movement = SceneObject.IsGone(_currentUser) ? null : _currentUser!.GetComponent<PlayerMovementController>();
        movement?.InputManager?.ResetInputManager();
        UIManager.Instance?.ShowPanel(PanelType.Upgrade, false);
    }

    private void StopDelay()
    {
        _delaySequence?.Kill();
        _delaySequence = null;
        if (fillImage is not null && !IsGone(fillImage)) fillImage.FillAmount = 0f;
    }
}
