/*
 * Creates the objects of the house upgrade panel and of the button that opens it, and wires them
 * to their components. Build nests frame, badge, texts, purchase buttons and maximum mark in one
 * row, hands them to a HouseCapacityUpgradeHolder on that row, and puts a HouseUpgradePanel
 * holding the row and the close button on the root. No house is set here; the row gets one when
 * the panel is enabled. Sizes and offsets depend on each other, so changing one usually means
 * changing its neighbours.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the house upgrade panel in code (a dimmed backdrop, a window with the player's money, the house's picture, level, what
/// the next level brings, the two purchase buttons and the top-level mark) and the game screen's button that
/// opens it from a house.
/// </summary>
public static class HouseUpgradePanelUi
{
    public const string Title = "House";
    public const string MaxLevelText = "MAX";
    public const string OpenButtonText = "Upgrade house";
    public const string HouseIconKey = "upgrade/HouseCapacity";

    /// <summary>
    /// The row and the description in Build take their widths from this; the other sizes there are
    /// fixed numbers.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1160f, 600f);
    public static readonly Vector2 OpenButtonSize = new(380f, 120f);

    private static readonly Color RowColor = new(0.21f, 0.26f, 0.37f, 1f);
    private static readonly Color IconFrameColor = new(0.12f, 0.15f, 0.23f, 1f);
    private static readonly Color LevelBadgeColor = new(0.33f, 0.4f, 0.58f, 1f);
    private static readonly Color DescriptionColor = new(0.82f, 0.87f, 0.95f, 1f);
    private static readonly Color MaxColor = new(0.96f, 0.78f, 0.25f, 1f);
    private static readonly Color MaxTextColor = new(0.23f, 0.16f, 0.02f, 1f);
    private static readonly Color OpenButtonColor = new(0.3f, 0.56f, 0.9f, 1f);

    /// <summary>The panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static HouseUpgradePanel Build(SceneObject uiRoot)
    {
        var windowFrame = PanelWindowUi.Build(uiRoot, "HouseUpgradePanel", Title, WindowSize);
        var obj = windowFrame.Root;
        var window = windowFrame.Window;
        var closeButton = windowFrame.CloseButton;

        // The row is 1160 - 80 = 1080 wide, which leaves 40 free on each side when centred,
        // matching the 40 below it.
        var row = Rect("CapacityRow", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 40f), new Vector2(WindowSize.X - 80f, 400f)).SceneObject;
        row.AddComponent(new Image { Color = RowColor, RaycastTarget = false });

        // Offsets grow upwards, so a part hung from the top has a negative one: -30 is 30 below
        // the row's top edge.
        var frame = Rect("IconFrame", row, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(30f, -30f), new Vector2(200f, 200f)).SceneObject;
        frame.AddComponent(new Image { Color = IconFrameColor, RaycastTarget = false });
        Icon(frame, "Icon", HouseIconKey, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(170f, 170f));

        var badge = Rect("LevelBadge", row, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(260f, -36f), new Vector2(190f, 64f)).SceneObject;
        badge.AddComponent(new Image { Color = LevelBadgeColor, RaycastTarget = false });
        var level = Label(badge, "Level", "", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(180f, 60f), 42f, Color.White);

        // The width is 1160 - 80 - 290 = 790. Starting at 260, the text ends at 1050, 30 short of
        // the row's right edge.
        var description = Label(row, "Description", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(260f, -120f),
            new Vector2(WindowSize.X - 80f - 290f, 110f), 46f, DescriptionColor);
        description.Alignment = TextAlign.MiddleLeft;
        description.Bold = false;

        var buttonSize = new Vector2(320f, 110f);
        // Measured from the row's right edge, the rewarded button covers 30 to 350 and this one
        // 370 to 690, with a gap of 20 between them. A wider button needs a larger offset here.
        var moneyButton = StoreButtonsUi.BuildMoneyButton(row, "MoneyButton", UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-370f, 30f), buttonSize);
        var rewardedButton = StoreButtonsUi.BuildRewardedButton(row, "RewardedButton", UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-30f, 30f), buttonSize);

        // Lies over both purchase buttons: 320 + 20 + 320 = 660 wide, from the same corner. The
        // row's UpdateHolderState hides the buttons whenever it shows this mark.
        var max = Rect("MaxLevel", row, UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-30f, 30f), new Vector2(660f, 110f)).SceneObject;
        max.AddComponent(new Image { Color = MaxColor, RaycastTarget = false });
        Label(max, "Text", MaxLevelText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(620f, 100f), 56f, MaxTextColor);
        max.SetActive(false);

        // The parts are set in the initializer, before the component is added, because the row's
        // OnEnable subscribes only to buttons that are already there.
        var holder = row.AddComponent(new HouseCapacityUpgradeHolder
        {
            upgradeDescriptionText = description,
            upgradeLevelText = level,
            upgradeWithMoneyButton = moneyButton,
            upgradeWithRwButton = rewardedButton,
            maxLevelIndicator = max,
        });

        return obj.AddComponent(new HouseUpgradePanel { isAlwaysPopup = false, houseCapacityUpgradeHolder = holder, closeButton = closeButton });
    }

    /// <summary>
    /// The game screen's button that opens the panel from a house, low on the right above the banner, under
    /// a transparency group; it starts hidden.
    /// </summary>
    public static (Button Button, CanvasGroup Group) BuildOpenPanelButton(SceneObject gamePanel, string name)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var obj = Rect(name, gamePanel, UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-40f, BannerAreaUi.Height + 200f), OpenButtonSize).SceneObject;
        // Hidden twice, by zero alpha here and by the inactive object below, so showing the button
        // means undoing both. The group is returned for the first of these.
        var group = obj.AddComponent(new CanvasGroup { Alpha = 0f });
        // RaycastTarget keeps its default here, while the panel's decorative images turn it off so
        // that they do not catch presses.
        obj.AddComponent(new Image { Color = OpenButtonColor });
        var button = obj.AddComponent<Button>();
        // 120 * 0.72 = 86.4, so the icon spans 16 to 102.4. The label below is 380 - 86.4 - 44 =
        // 249.6 wide and spans 114.4 to 364; the 44 is made up of two side margins of 16 and a gap
        // of 12.
        var iconSide = OpenButtonSize.Y * 0.72f;
        Icon(obj, "Icon", HouseIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(iconSide, iconSide));
        Label(obj, "Text", OpenButtonText, UiAnchor.Right, UiAnchor.Right, new Vector2(-16f, 0f),
            new Vector2(OpenButtonSize.X - iconSide - 44f, OpenButtonSize.Y * 0.8f), 44f, Color.White);
        obj.SetActive(false);
        return (button, group);
    }
}
