using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// Where carried ores become money. Walking in opens the lids while the ring fills for a second, then the
/// sell panel opens over the game; walking out closes the lids and returns to the game screen. Leaving
/// before the ring is full opens nothing.
/// </summary>
public class ResourceSellBuilding : Building, IUnlockable
{
    public const float FillDuration = 1f;
    public const float CoverDuration = 0.5f;
    public const float CoverOpenAngle = 120f;

    public InteractionArea? interactionArea;
    public Transform? leftCover;
    public Transform? rightCover;
    public WorldFillImage? fillImage;

    private Sequence? _coverSequence;
    private Tween? _appearTween;
    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action? _onCoversOpened;

    public ResourceSellBuilding() => buildingId = BuildingId.ResourceSell;

    /// <summary>The lids are opening or closing.</summary>
    public bool IsCoverAnimPlaying => _coverSequence is { IsAlive: true };

    protected override void Awake()
    {
        _onUserEntered = OnUserEntered;
        _onUserExited = OnUserExited;
        _onCoversOpened = OnCoversOpened;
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

        // A building switched off mid-opening must not open the panel later.
        StopCoverAnim();
    }

    protected override void OnDestroy()
    {
        StopCoverAnim();
        _appearTween?.Kill();
    }

    public void Unlock(bool withAnim)
    {
        _appearTween?.Kill();
        _appearTween = BuildingAppearance.Play(Transform, withAnim);
    }

    /// <summary>Opens (or closes) the lids while the ring fills (or empties); <paramref name="completion"/> runs only if it plays to the end.</summary>
    public void PlayCoverAnim(bool open, Action? completion)
    {
        StopCoverAnim();
        var sequence = Tweens.Sequence();
        if (fillImage is not null && !IsGone(fillImage))
            sequence.Join(fillImage.FillTo(open ? 1f : 0f, FillDuration).SetEase(Ease.Linear));
        else
            sequence.AppendInterval(FillDuration);

        var ease = open ? Ease.OutBack : Ease.InBack;
        if (leftCover is not null && !leftCover.SceneObject.IsDestroyed)
            sequence.Join(leftCover.RotateLocalTo(new Vector3(0f, 0f, open ? CoverOpenAngle : 0f), CoverDuration).SetEase(ease));
        if (rightCover is not null && !rightCover.SceneObject.IsDestroyed)
            sequence.Join(rightCover.RotateLocalTo(new Vector3(0f, 0f, open ? -CoverOpenAngle : 0f), CoverDuration).SetEase(ease));

        sequence.SetLink(this);
        if (completion is not null) sequence.OnComplete(completion);
        _coverSequence = sequence;
    }

    private void StopCoverAnim()
    {
        _coverSequence?.Kill();
        _coverSequence = null;
        if (fillImage is not null && !IsGone(fillImage)) fillImage.FillAmount = 0f;
    }

    private void OnUserEntered(SceneObject user)
    {
        var collector = user.GetComponent<Collector>();
        if (collector is null) return;
        var shopPanel = UIManager.Instance?.GetPanelByType<ShopPanel>(PanelType.Shop);
        if (shopPanel is not null) shopPanel.Collector = collector;
        PlayCoverAnim(true, _onCoversOpened);
    }

    private void OnUserExited(SceneObject user)
    {
        if (user.GetComponent<Collector>() is not null) PlayCoverAnim(false, null);
        // Only its own panel is closed: an exit while the planet is being left must not lift the curtain.
        if (UIManager.Instance?.GetPanelByType<Panel>(PanelType.Shop)?.isOpen == true) UIManager.Instance.ShowPanel(PanelType.Game, false);
    }

    private void OnCoversOpened()
    {
        _coverSequence = null;
        // The shop opens over the game screen only, never over a curtain or the planet map.
        if (UIManager.Instance?.CurrentMainPanel?.panelType != PanelType.Game) return;
        EventManager.Get<PopUpPanelShown>().Execute();
        UIManager.Instance?.ShowPanel(PanelType.Shop, true);
    }
}
