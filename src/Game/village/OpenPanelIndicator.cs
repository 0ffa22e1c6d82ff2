using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The upgrade button of a house: a picture floating over the house and the button on the game screen that
/// opens <see cref="panelType"/>, fading in together while the player stands in front of the house. A house
/// built without a button of its own gets one on the game panel, removed again with the house.
/// </summary>
public class OpenPanelIndicator : Component, IAlphaTarget
{
    public const float ShowDuration = 0.1f;
    public const float HideDelay = 1f;
    public const float HideDuration = 0.5f;

    public PanelType panelType = PanelType.HouseUpgrade;
    public Button? showPanelButton;

    /// <summary>The transparency of the screen button.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The picture over the house.</summary>
    public Label? worldIcon;

    private Tween? _fadeTween;
    private float _alpha = 1f;
    private bool _ownsButton;
    private Action? _onButtonClicked;
    private Button? _subscribedButton;

    /// <summary>The button was pressed; the panel opens right after.</summary>
    public event Action? PanelAboutToOpen;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Whether the screen button can be pressed now.</summary>
    public bool IsButtonShown => showPanelButton is not null && !IsGone(showPanelButton) && showPanelButton.SceneObject.ActiveInHierarchy &&
                                 showPanelButton.IsInteractable();

    protected override void Awake()
    {
        _onButtonClicked = OnShowPanelButtonClicked;
        if (showPanelButton is null) BuildOwnButton();
    }

    protected override void OnEnable()
    {
        if (showPanelButton is null || IsGone(showPanelButton)) return;
        showPanelButton.OnClick += _onButtonClicked;
        _subscribedButton = showPanelButton;
    }

    protected override void OnDisable()
    {
        if (_subscribedButton is not null) _subscribedButton.OnClick -= _onButtonClicked;
        _subscribedButton = null;
        _fadeTween?.Kill();
        _fadeTween = null;
        // The screen button lives on the game panel: it must not stay behind when its house goes.
        Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        if (_ownsButton && showPanelButton is not null && !showPanelButton.SceneObject.IsDestroyed) Destroy(canvasGroup?.SceneObject ?? showPanelButton.SceneObject);
    }

    /// <summary>
    /// Showing fades in at once; hiding fades out after a second, so a step out and back does not blink. A
    /// button on its way out takes no press: the next house's button appears in the same place.
    /// </summary>
    public void ShowIndicator(bool show)
    {
        _fadeTween?.Kill();
        _fadeTween = null;
        if (canvasGroup is not null && !IsGone(canvasGroup))
        {
            canvasGroup.Interactable = show;
            canvasGroup.BlocksRaycasts = show;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            Alpha = show ? 1f : 0f;
            return;
        }

        _fadeTween = show
            ? this.FadeTo(1f, ShowDuration).SetEase(Ease.InOutSine).SetLink(this)
            : this.FadeTo(0f, HideDuration).SetDelay(HideDelay).SetEase(Ease.InOutSine).SetLink(this);
    }

    private void OnShowPanelButtonClicked()
    {
        PanelAboutToOpen?.Invoke();
        UIManager.Instance?.ShowPanel(panelType, false);
    }

    private void BuildOwnButton()
    {
        var gamePanel = UIManager.Instance?.GetPanelByType<GamePanel>(PanelType.Game);
        if (gamePanel is null || IsGone(gamePanel)) return;
        var (button, group) = HouseUpgradePanelUi.BuildOpenPanelButton(gamePanel.SceneObject, "OpenPanelButton-" + Name);
        showPanelButton = button;
        canvasGroup = group;
        _ownsButton = true;
        Apply();
    }

    private void Apply()
    {
        if (worldIcon is not null && !IsGone(worldIcon)) worldIcon.Alpha = _alpha;
        if (canvasGroup is not null && !IsGone(canvasGroup))
        {
            canvasGroup.Alpha = _alpha;
            // Fully faded, the button leaves the screen so it can neither be pressed nor keep the pointer from the game.
            var visible = _alpha > 0.001f;
            if (canvasGroup.SceneObject.ActiveSelf != visible) canvasGroup.SceneObject.SetActive(visible);
        }
    }
}
