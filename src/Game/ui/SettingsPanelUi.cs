/*
 * Creates the object trees for the settings window and the two corner buttons and hands back their
 * components already wired. Build takes a bare window, adds three check box rows and the restore
 * button, then attaches SettingsPanel with references to them. BuildCornerButtons works on the
 * game panel instead and is independent of Build. Both only lay out and connect; click handling
 * lives in the components they attach. Row and CornerBack hold the layout that the repeated
 * elements share.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the settings in code: the window (a check box row each for haptics, sound and music, and the restore
/// purchases button) and, on the game screen's top right, the settings button and the haptics switch.
/// </summary>
public static class SettingsPanelUi
{
    public const string Title = "Settings";
    public const string HapticsText = "Vibration";
    public const string SoundText = "Sound";
    public const string MusicText = "Music";
    public const string RestoreText = "Restore purchases";

    public const string GearIconKey = "ui/gear";
    public const string TickIconKey = "ui/tick";
    public const string HapticOnIconKey = "ui/haptic-on";
    public const string HapticOffIconKey = "ui/haptic-off";
    public const string SoundIconKey = "ui/sound";
    public const string MusicIconKey = "ui/music";

    public static readonly Vector2 WindowSize = new(920f, 780f);
    public static readonly Vector2 RowSize = new(760f, 110f);
    public static readonly Vector2 CornerButtonSize = new(96f, 96f);

    private static readonly Color RowColor = new(0.17f, 0.21f, 0.3f, 1f);
    private static readonly Color BoxColor = new(0.06f, 0.08f, 0.12f, 1f);
    private static readonly Color TickColor = new(0.45f, 0.9f, 0.5f, 1f);
    private static readonly Color RestoreColor = new(0.2f, 0.52f, 0.86f, 1f);
    private static readonly Color CornerColor = new(0.05f, 0.07f, 0.12f, 0.72f);

    /// <summary>The settings window, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static SettingsPanel Build(SceneObject uiRoot)
    {
        var (obj, window) = PanelWindowUi.BuildBare(uiRoot, "SettingsPanel", Title, WindowSize);
        var closeButton = PanelWindowUi.CloseButton(window);

        // Rows are 110 high and step by 140, so 30 stays free between them; a fourth row at -570
        // would run into the restore button, which takes the 110 units above a margin of 40 at the
        // bottom.
        var haptics = Row(window, "HapticsRow", HapticOnIconKey, HapticsText, -150f);
        var sound = Row(window, "SoundRow", SoundIconKey, SoundText, -290f);
        var music = Row(window, "MusicRow", MusicIconKey, MusicText, -430f);

        var restore = Rect("RestorePurchasesButton", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 40f), new Vector2(560f, 110f)).SceneObject;
        restore.AddComponent(new Image { Color = RestoreColor });
        var restoreButton = restore.AddComponent<Button>();
        Label(restore, "Text", RestoreText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(520f, 90f), 48f, Color.White);

        // The references are set before AddComponent runs, so SettingsPanel has its widgets from
        // the start.
        return obj.AddComponent(new SettingsPanel
        {
            isAlwaysPopup = true,
            closeButton = closeButton,
            hapticButton = haptics,
            soundButton = sound,
            musicButton = music,
            restorePurchasesButton = restoreButton,
        });
    }

    /// <summary>The settings button and the haptics switch at the game screen's top right.</summary>
    public static (SettingsButton Settings, HapticOnOffButton Haptics) BuildCornerButtons(SceneObject gamePanel)
    {
        // Fails here on a null panel, before any object is created.
        ArgumentNullException.ThrowIfNull(gamePanel);
        var gear = CornerBack(gamePanel, "SettingsButton", new Vector2(-24f, -24f));
        // SettingsButton finds this Button with GetComponent in its Awake, so the Button must be
        // added before it.
        gear.AddComponent<Button>();
        // The icon is 0.72 of the 96 unit square, about 69, which leaves a border of the back
        // visible.
        Icon(gear, "Icon", GearIconKey, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, CornerButtonSize * 0.72f);
        var settings = gear.AddComponent<SettingsButton>();

        // The offset is 112 further left than the gear's: 96 for its width and 16 for the gap.
        var back = CornerBack(gamePanel, "HapticOnOffButton", new Vector2(-136f, -24f));
        var icon = Rect("Icon", back, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, CornerButtonSize * 0.72f).SceneObject;
        // The picture is the button: the back only frames it.
        icon.AddComponent(new Image { Sprite = HapticOffIconKey, PreserveAspect = true });
        var button = icon.AddComponent<Button>();
        var haptics = back.AddComponent(new HapticOnOffButton
        {
            hapticButton = button,
            hapticOnSprite = HapticOnIconKey,
            hapticOffSprite = HapticOffIconKey,
        });
        return (settings, haptics);
    }

    private static SceneObject CornerBack(SceneObject gamePanel, string name, Vector2 position)
    {
        var obj = Rect(name, gamePanel, UiAnchor.TopRight, UiAnchor.TopRight, position, CornerButtonSize).SceneObject;
        obj.AddComponent(new Image { Color = CornerColor });
        return obj;
    }

    private static CustomCheckBox Row(SceneObject window, string name, string icon, string text, float y)
    {
        var row = Rect(name, window, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, y), RowSize).SceneObject;
        // The row background is no raycast target, so it takes no clicks; the Button sits on the
        // small box alone.
        row.AddComponent(new Image { Color = RowColor, RaycastTarget = false });
        Icon(row, "Icon", icon, UiAnchor.Left, UiAnchor.Left, new Vector2(20f, 0f), new Vector2(80f, 80f));
        // The icon ends at 20 + 80 = 100, so the label starts 24 after it; its 440 width ends at
        // 564, short of the box, which starts at 760 - 20 - 86 = 654.
        var label = Label(row, "Label", text, UiAnchor.Left, UiAnchor.Left, new Vector2(124f, 0f), new Vector2(440f, 80f), 52f, Color.White);
        label.Alignment = TextAlign.MiddleLeft;

        var box = Rect("CheckBox", row, UiAnchor.Right, UiAnchor.Right, new Vector2(-20f, 0f), new Vector2(86f, 86f)).SceneObject;
        box.AddComponent(new Image { Color = BoxColor });
        box.AddComponent<Button>();
        var tick = Icon(box, "Tick", TickIconKey, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(70f, 70f));
        tick.Color = TickColor;
        // The check box gets the tick's whole object rather than its Image, so the tick has to be
        // created first.
        return box.AddComponent(new CustomCheckBox { checkBoxImage = tick.SceneObject });
    }
}
