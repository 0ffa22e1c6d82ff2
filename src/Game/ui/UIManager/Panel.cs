using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>
/// One screen or pop-up: the subtree under this component's object, shown and hidden as a whole by the
/// <see cref="UIManager"/>.
/// </summary>
public class Panel : Component
{
    public PanelType panelType;

    /// <summary>Always opens over the current main panel, whatever the caller asks.</summary>
    public bool isAlwaysPopup;

    public bool isCurrentlyPopup;

    public bool isOpen;
}
