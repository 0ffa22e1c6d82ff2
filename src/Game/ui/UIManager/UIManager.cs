/*
 * Shows and hides panels by type, keeping a stack of the open ones and, beside it, references to
 * the current main panel, the last pop-up and the last shown panel. Panels come from the list or
 * from RegisterPanel and end up in a dictionary keyed by type, inactive until shown. ShowPanel
 * pushes, ClosePanel can take a panel out of the middle, and ReturnToPreviousPanel drops the top
 * one. Closing goes through Close, which clears the panel's flags and hides its object.
 */
using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>
/// Knows every panel by its type, opens and closes them and keeps the stack of open panels (last opened on
/// top). One per game.
/// </summary>
public class UIManager : Component
{
    public bool dontDestroyOnLoad;

    public List<Panel> _allPanels = new();

    /// <summary>
    /// Scratch stack for ClosePanel, created on first use and empty again when that method ends.
    /// </summary>
    private Stack<Panel>? _tempStack;
    private Stack<Panel> _previousPanels = new();
    private Panel? _currentMainPanel;
    private Panel? _lastShownPopUpPanel;
    private Panel? _lastShownPanel;
    private readonly Dictionary<PanelType, Panel> _panelTypePanelDictionary = new();

    public static UIManager? Instance
    {
        get => WorldStatic<UIManager>.Value;
        private set => WorldStatic<UIManager>.Value = value;
    }

    public Panel? LastShownPanel => _lastShownPanel;

    public Panel? CurrentMainPanel => _currentMainPanel;

    public Panel? LastShownPopUpPanel => _lastShownPopUpPanel;

    protected override void Awake()
    {
        // A second manager removes itself and returns before it touches the instance or any panel.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(this);
            return;
        }

        Instance = this;
        if (dontDestroyOnLoad) SceneObject.World?.DontDestroyOnLoad(SceneObject);
        _previousPanels = new Stack<Panel>();
        FillPanelTypePanelDictionary();
    }

    protected override void OnDestroy()
    {
        // The check keeps a destroyed duplicate from clearing the instance that belongs to the
        // first manager.
        if (Instance == this) Instance = null;
    }

    public void ShowPanel(PanelType panelType, bool showAsPopUp)
    {
        var panel = GetPanelByType<Panel>(panelType);
        if (panel is null)
        {
            // A missing panel is a scene-building mistake; the player's game goes on without it.
            Log.Error($"UIManager: no panel of type {panelType} is registered; it cannot be shown.");
            return;
        }

        if (!panel.isAlwaysPopup && !showAsPopUp) CloseAllPanels();

        // With no main panel open, even a panel marked isAlwaysPopup becomes the main one.
        var isPopUp = (panel.isAlwaysPopup || showAsPopUp) && _currentMainPanel is not null;
        panel.isCurrentlyPopup = isPopUp;
        _previousPanels.Push(panel);
        // isOpen is still false while SetActive runs, so code that reacts to the activation must
        // not rely on it.
        panel.SceneObject.SetActive(true);
        panel.isOpen = true;

        if (isPopUp) _lastShownPopUpPanel = panel;
        else _currentMainPanel = panel;
        _lastShownPanel = panel;
    }

    public void ClosePanel(PanelType panelType)
    {
        // Pop-ups do not outlive the main panel, so closing it closes the whole stack.
        if (_currentMainPanel is not null && _currentMainPanel.panelType == panelType)
        {
            CloseAllPanels();
            return;
        }

        _tempStack ??= new Stack<Panel>();
        // The loop empties the stack to reach panels at any depth. With Game, Settings, Shop from
        // bottom to top, closing Settings moves Shop and Game to the scratch stack, and the second
        // loop pushes Game and then Shop back in the old order.
        while (_previousPanels.Count > 0)
        {
            var panel = _previousPanels.Pop();
            if (panel.panelType == panelType) Close(panel);
            else _tempStack.Push(panel);
        }

        // The references are rebuilt from what is left; later pushes overwrite earlier ones, so
        // the topmost panel wins.
        _currentMainPanel = null;
        _lastShownPopUpPanel = null;
        _lastShownPanel = null;
        while (_tempStack.Count > 0)
        {
            var panel = _tempStack.Pop();
            _previousPanels.Push(panel);
            if (panel.isCurrentlyPopup) _lastShownPopUpPanel = panel;
            else _currentMainPanel = panel;
            _lastShownPanel = panel;
        }
    }

    public void CloseAllPanels()
    {
        while (_previousPanels.Count > 0) Close(_previousPanels.Pop());
        _currentMainPanel = null;
        _lastShownPanel = null;
        _lastShownPopUpPanel = null;
    }

    public void ReturnToPreviousPanel()
    {
        if (_previousPanels.Count == 0)
        {
            _currentMainPanel = null;
            _lastShownPanel = null;
            _lastShownPopUpPanel = null;
            return;
        }

        if (_previousPanels.Count == 1)
        {
            CloseAllPanels();
            return;
        }

        // At least two panels are open here. From Game, Settings, Shop, with the last two as
        // pop-ups, Shop closes and Settings becomes the last pop-up and last shown panel; from
        // Game, Settings, the last pop-up ends as null.
        Close(_previousPanels.Pop());
        var top = _previousPanels.Peek();
        if (_previousPanels.Count == 1)
            _lastShownPopUpPanel = _currentMainPanel is not null && _currentMainPanel.isCurrentlyPopup ? _currentMainPanel : null;
        if (top.isCurrentlyPopup || top.isAlwaysPopup) _lastShownPopUpPanel = top;
        _lastShownPanel = top;
    }

    /// <summary>The panel registered for the type, or none; a panel of another class than asked is logged and read as none.</summary>
    public T? GetPanelByType<T>(PanelType panelType) where T : Panel
    {
        FillPanelTypePanelDictionary();
        if (!_panelTypePanelDictionary.TryGetValue(panelType, out var panel)) return null;
        if (panel is T typed) return typed;
        Log.Error($"UIManager: the {panelType} panel is a {panel.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Adds a panel built after the manager woke; it starts hidden like the others. A second panel of a type is refused.</summary>
    public bool RegisterPanel(Panel panel)
    {
        // The listed panels must go in first: once the dictionary holds an entry, the fill returns
        // early and would leave them out.
        FillPanelTypePanelDictionary();
        if (IsGone(panel) || _panelTypePanelDictionary.ContainsKey(panel.panelType))
        {
            Log.Error($"UIManager: a {panel?.panelType} panel is already registered (or the panel is gone).");
            return false;
        }

        _allPanels.Add(panel);
        panel.SceneObject.SetActive(false);
        _panelTypePanelDictionary.Add(panel.panelType, panel);
        return true;
    }

    /// <summary>The open panels' types, top of the stack first.</summary>
    public List<PanelType> GetPreviousPanelTypes()
    {
        var types = new List<PanelType>(_previousPanels.Count);
        foreach (var panel in _previousPanels) types.Add(panel.panelType);
        return types;
    }

    private void FillPanelTypePanelDictionary()
    {
        if (_panelTypePanelDictionary.Count > 0) return;
        foreach (var panel in _allPanels)
        {
            // The first panel of a type in the list wins.
            if (IsGone(panel) || _panelTypePanelDictionary.ContainsKey(panel.panelType)) continue;
            panel.SceneObject.SetActive(false);
            _panelTypePanelDictionary.Add(panel.panelType, panel);
        }
    }

    private static void Close(Panel panel)
    {
        panel.isCurrentlyPopup = false;
        panel.isOpen = false;
        if (!IsGone(panel)) panel.SceneObject.SetActive(false);
    }
}
