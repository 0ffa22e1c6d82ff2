/*
 * Forwards clicks of the Button on the same object to UIManager, attached only while this
 * component is enabled.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>The game screen's settings button: opens the settings window.</summary>
public class SettingsButton : Component
{
    private Button? _settingsButton;
    private Action? _onClick;

    protected override void Awake()
    {
        _settingsButton = GetComponent<Button>();
        _onClick = OnClick;
    }

    protected override void OnEnable()
    {
        if (_settingsButton is not null && !IsGone(_settingsButton)) _settingsButton.OnClick += _onClick;
    }

    protected override void OnDisable()
    {
        if (_settingsButton is not null) _settingsButton.OnClick -= _onClick;
    }

    /// <summary>
    /// False asks for a main panel, but a settings panel marked isAlwaysPopup still opens over the
    /// current one.
    /// </summary>
    private static void OnClick() => UIManager.Instance?.ShowPanel(PanelType.Settings, false);
}
