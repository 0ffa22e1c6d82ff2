/*
 * Assembles the pause menu and returns its PausePanel with the three buttons already assigned.
 * Build gets a bare window from PanelWindowUi, makes each button through MenuButton, and adds the
 * panel component to the outer object last. It attaches no click handlers; PausePanel does that
 * when it is enabled.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>Builds the pause menu in code: a title and the Resume, Settings and Quit buttons over a dimmed game.</summary>
public static class PausePanelUi
{
    public const string Title = "Paused";
    public const string ResumeText = "Resume";
    public const string SettingsText = "Settings";
    public const string QuitText = "Quit";

    public static readonly Vector2 WindowSize = new(640f, 600f);
    public static readonly Vector2 ButtonSize = new(480f, 110f);

    private static readonly Color ResumeColor = new(0.26f, 0.62f, 0.34f, 1f);
    private static readonly Color SettingsColor = new(0.2f, 0.52f, 0.86f, 1f);
    private static readonly Color QuitColor = new(0.7f, 0.25f, 0.25f, 1f);

    /// <summary>The pause menu, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static PausePanel Build(SceneObject uiRoot)
    {
        var (obj, window) = PanelWindowUi.BuildBare(uiRoot, "PausePanel", Title, WindowSize);

        // The initializer runs before AddComponent, so the panel has its buttons by the time it is
        // attached. Offsets step by 140 and buttons are 110 high, which leaves 30 between
        // neighbours.
        return obj.AddComponent(new PausePanel
        {
            isAlwaysPopup = true,
            resumeButton = MenuButton(window, "ResumeButton", ResumeText, ResumeColor, -160f),
            settingsButton = MenuButton(window, "SettingsButton", SettingsText, SettingsColor, -300f),
            quitButton = MenuButton(window, "QuitButton", QuitText, QuitColor, -440f),
        });
    }

    private static Button MenuButton(SceneObject window, string name, string text, Color color, float y)
    {
        var obj = Rect(name, window, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, y), ButtonSize).SceneObject;
        obj.AddComponent(new Image { Color = color });
        var button = obj.AddComponent<Button>();
        // The label box is 440 by 90, the button size less 40 and 20, which keeps the text off the
        // edges.
        Label(obj, "Text", text, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, ButtonSize - new Vector2(40f, 20f), 52f, Color.White);
        return button;
    }
}
