using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The desktop's keys for panels: Escape (or a gamepad's B) closes the top window through its own close
/// button, and on the bare game screen opens the pause menu; a gamepad's Start opens and closes the pause
/// menu. Losing the window's focus pauses as well.
/// </summary>
public class PanelKeys : Component
{
    // What a window's way out is called where it is built.
    public const string CloseButtonName = "CloseButton";
    public const string NoThanksButtonName = "NoThanksButton";

    private readonly List<Button> _buttons = new();

    protected override void Update()
    {
        var world = SceneObject.World;
        var ui = UIManager.Instance;
        if (world is null || ui is null) return;
        var input = world.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.GamepadB)) Back(ui);
        else if (input.WasKeyPressed(Key.GamepadStart)) TogglePause(ui);
    }

    protected override void OnApplicationFocusLost()
    {
        // Quitting counts as a focus loss too; a menu then would only flash.
        if (SceneObject.World?.QuitRequested == true) return;
        if (UIManager.Instance is { } ui && IsBareGameScreen(ui)) ui.ShowPanel(PanelType.Pause, true);
    }

    private void Back(UIManager ui)
    {
        if (IsBareGameScreen(ui))
        {
            ui.ShowPanel(PanelType.Pause, true);
            return;
        }

        var top = ui.LastShownPanel;
        if (top is null || IsGone(top) || top.panelType == PanelType.Game) return;
        if (top.panelType == PanelType.Pause)
        {
            ui.ClosePanel(PanelType.Pause);
            return;
        }

        // A window without a way out (a curtain, a choice that must be made) stays.
        CloseButtonOf(top)?.Click();
    }

    private static void TogglePause(UIManager ui)
    {
        if (IsBareGameScreen(ui)) ui.ShowPanel(PanelType.Pause, true);
        else if (ui.LastShownPanel is { panelType: PanelType.Pause }) ui.ClosePanel(PanelType.Pause);
    }

    /// <summary>Playing with only the game screen's HUD open.</summary>
    private static bool IsBareGameScreen(UIManager ui)
    {
        var main = ui.CurrentMainPanel;
        return main is not null && !IsGone(main) && main.panelType == PanelType.Game && ui.LastShownPanel == main;
    }

    private Button? CloseButtonOf(Panel panel)
    {
        _buttons.Clear();
        panel.SceneObject.GetComponentsInChildren(_buttons);
        Button? found = null;
        foreach (var button in _buttons)
        {
            var name = button.SceneObject.Name;
            if ((name == CloseButtonName || name == NoThanksButtonName) && button.SceneObject.ActiveInHierarchy && button.IsInteractable())
            {
                found = button;
                break;
            }
        }

        _buttons.Clear();
        return found;
    }
}
