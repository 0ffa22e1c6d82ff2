/*
 * Uses the Button on its own object and, while enabled, turns a click into a request to the UI
 * manager for the bundle panel.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>The game screen's store button: opens the store window.</summary>
public class NoAdsButton : Component
{
    private Button? _noAdsButton;
    private Action? _onClick;

    protected override void Awake()
    {
        // Null when the object has no Button; the later checks then leave this component idle.
        _noAdsButton = GetComponent<Button>();
        _onClick = OnClick;
    }

    protected override void OnEnable()
    {
        if (_noAdsButton is not null && !IsGone(_noAdsButton)) _noAdsButton.OnClick += _onClick;
    }

    protected override void OnDisable()
    {
        if (_noAdsButton is not null) _noAdsButton.OnClick -= _onClick;
    }

    private static void OnClick() => UIManager.Instance?.ShowPanel(PanelType.IAPBundle, false);
}
