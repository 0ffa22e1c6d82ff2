/*
 * Listens to the close button only while the panel is enabled, and closes by asking the UI manager
 * for this panel type.
 */
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>The store window: the product cards; its close button closes it.</summary>
public class IAPBundlePanel : Panel
{
    public Button? closeButton;

    private Action? _onClose;

    public IAPBundlePanel() => panelType = PanelType.IAPBundle;

    protected override void Awake() => _onClose = Close;

    protected override void OnEnable()
    {
        if (closeButton is not null && !IsGone(closeButton)) closeButton.OnClick += _onClose;
    }

    protected override void OnDisable()
    {
        if (closeButton is not null) closeButton.OnClick -= _onClose;
    }

    private void Close()
    {
        // A click while the panel is not open, or with no UI manager, does nothing.
        if (isOpen) UIManager.Instance?.ClosePanel(panelType);
    }
}
