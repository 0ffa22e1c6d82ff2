using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager.Utilities;

/// <summary>
/// Watch-to-get button. Shows a loading state (spinner, greyed, not usable) while no rewarded advertisement
/// is ready or the network is unreachable; a click refreshes that state and tells its subscribers whether
/// the network was reachable.
/// </summary>
public class RewardedButton : ButtonWithTexts
{
    public SceneObject? loadingImage;
    public SceneObject? adIconLoading;
    public string? normalButtonSprite;
    public string? grayedOutButtonSprite;
    public SceneObject? adIconActive;
    public SceneObject? freeText;

    /// <summary>Background colours standing in for the two sprites when the button has none.</summary>
    public Color normalButtonColor = StoreButtonsUi.RewardedColor;
    public Color grayedOutButtonColor = StoreButtonsUi.GreyedColor;

    /// <summary>Called with whether the network was reachable when the button was pressed.</summary>
    public event Action<bool>? ButtonClicked;

    private Action? _onClick;
    private Action? _onReady;
    private Action? _onNotReady;

    public bool IsLoading { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _onClick = OnClick;
    }

    protected override void OnEnable()
    {
        if (button is null || IsGone(button)) return;
        button.OnClick += _onClick;
        button.Interactable = true;
    }

    protected override void OnDisable()
    {
        if (button is not null) button.OnClick -= _onClick;
    }

    /// <summary>False without network (loading state); otherwise true, with the loading state following readiness.</summary>
    public bool UpdateButtonState()
    {
        if (World.Current.App.Reachability == NetworkReachability.NotReachable)
        {
            SetLoadingActive(true);
            return false;
        }

        var gateway = GameAdvertisementManager.Instance;
        if (gateway is null)
        {
            SetLoadingActive(true);
            return true;
        }

        // Panels refresh a waiting button now and then (even before it woke); the answers are made once.
        gateway.HasRewarded(_onReady ??= () => SetLoadingActive(false), _onNotReady ??= () => SetLoadingActive(true));
        return true;
    }

    public void SetLoadingActive(bool value)
    {
        IsLoading = value;
        SetActive(loadingImage, value);
        SetActive(adIconLoading, value);
        SetActive(adIconActive, !value);
        SetActive(freeText, !value);
        var image = button is null || IsGone(button) ? null : button.GetComponent<Image>();
        if (image is not null)
        {
            var sprite = value ? grayedOutButtonSprite : normalButtonSprite;
            if (sprite is not null) image.Sprite = sprite;
            image.Color = value ? grayedOutButtonColor : normalButtonColor;
        }

        if (button is not null && !IsGone(button)) button.Interactable = !value;
    }

    public void SetInteractable(bool value)
    {
        if (button is not null && !IsGone(button)) button.Interactable = value;
    }

    private void OnClick()
    {
        var reachable = UpdateButtonState();
        ButtonClicked?.Invoke(reachable);
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (!SceneObject.IsGone(obj) && obj!.ActiveSelf != value) obj.SetActive(value);
    }
}
