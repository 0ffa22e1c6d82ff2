/*
 * Ties the pause menu's open state to the world clock: enabling the panel stores the current time
 * scale and sets it to 0, and disabling it puts the stored value back. Awake must run first, since
 * it creates the delegates that OnEnable attaches and OnDisable removes. The buttons are assigned
 * from outside, and a missing one is skipped. Opening and closing go through UIManager, which
 * switches the panel's object on and off.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The small pause menu: game time stands still while it is open. Resume closes it, Settings opens the
/// settings window over it, Quit ends the game (which saves it).
/// </summary>
public class PausePanel : Panel
{
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;

    private Action? _onResume;
    private Action? _onSettings;
    private Action? _onQuit;
    private float _timeScaleBefore = 1f;
    private bool _holdingTime;

    public PausePanel() => panelType = PanelType.Pause;

    protected override void Awake()
    {
        _onResume = Resume;
        _onSettings = OpenSettings;
        _onQuit = Quit;
    }

    protected override void OnEnable()
    {
        if (Live(resumeButton) is { } resume) resume.OnClick += _onResume;
        if (Live(settingsButton) is { } settings) settings.OnClick += _onSettings;
        if (Live(quitButton) is { } quit) quit.OnClick += _onQuit;
        var world = SceneObject.World;
        // The flag stops a second enable from storing the 0 set here as the scale to restore; a
        // scale of 1.5, say, must come back as 1.5.
        if (world is null || _holdingTime) return;
        _timeScaleBefore = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
        _holdingTime = true;
    }

    protected override void OnDisable()
    {
        if (resumeButton is not null) resumeButton.OnClick -= _onResume;
        if (settingsButton is not null) settingsButton.OnClick -= _onSettings;
        if (quitButton is not null) quitButton.OnClick -= _onQuit;
        if (!_holdingTime) return;
        _holdingTime = false;
        var world = SceneObject.World;
        if (world is not null) world.Clock.TimeScale = _timeScaleBefore;
    }

    private void Resume()
    {
        if (isOpen) UIManager.Instance?.ClosePanel(panelType);
    }

    private static void OpenSettings() => UIManager.Instance?.ShowPanel(PanelType.Settings, true);

    private void Quit() => SceneObject.World?.Quit();

    private static Button? Live(Button? button) => button is null || IsGone(button) ? null : button;
}
