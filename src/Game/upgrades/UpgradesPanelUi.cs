/*
 * Lays out the fixed parts of the upgrade window once and leaves its list empty. Build makes the
 * frame, the viewport and a content strip of zero height, then hands the strip and a category
 * template to an UpgradesPanel, whose Initialize instantiates one block per category and sets the
 * strip's height. BuildCategory and BuildRow are the factories behind the two templates, and each
 * block carries a row template for its own rows. Widths follow from WindowSize inwards, while the
 * offsets inside a row are fixed numbers that must be kept in step by hand.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the upgrade panel in code under the UI root: a dimmed backdrop, a window with its title, the money
/// the player has and a close button, and a scrolling list that the panel fills with one block per category
/// (heading and rows) from the templates made here.
/// </summary>
public static class UpgradesPanelUi
{
    public const string Title = "Upgrades";
    public const string MaxLevelText = "MAX";

    /// <summary>
    /// The row width is this width less 124. A row's description ends at 760 and its buttons take
    /// the last 534 units, so below a width of 1418 (1294 + 124) the two overlap.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1480f, 1000f);
    public const float ListTop = 128f;
    public const float ListInset = 30f;
    /// <summary>
    /// Used at three places: beside the blocks, beside the rows within a block, and, through the
    /// panel's contentPadding, above the first block and below the last.
    /// </summary>
    public const float ContentPadding = 16f;

    /// <summary>A category block before its rows: the heading's strip.</summary>
    public const float CategoryHeaderHeight = 84f;

    /// <summary>One row's height, including the gap below its background.</summary>
    public const float RowHeight = 152f;

    /// <summary>
    /// Taken out of RowHeight, not added to it: the visible background is 152 - 12 = 140 high.
    /// </summary>
    public const float RowGap = 12f;

    /// <summary>
    /// 1480 - 60 - 32 = 1388, which leaves 16 on either side within the 1420 wide viewport.
    /// </summary>
    public static float ContentWidth => WindowSize.X - 2f * ListInset - 2f * ContentPadding;

    /// <summary>
    /// 1388 - 32 = 1356, so the centred rows stand 16 in from each edge of their block.
    /// </summary>
    public static float RowWidth => ContentWidth - 2f * ContentPadding;

    private static readonly Color ListColor = new(0.07f, 0.09f, 0.14f, 1f);
    private static readonly Color BlockColor = new(0.15f, 0.19f, 0.28f, 1f);
    private static readonly Color HeaderColor = new(0.55f, 0.82f, 1f, 1f);
    private static readonly Color RowColor = new(0.21f, 0.26f, 0.37f, 1f);
    private static readonly Color IconFrameColor = new(0.12f, 0.15f, 0.23f, 1f);
    private static readonly Color LevelBadgeColor = new(0.33f, 0.4f, 0.58f, 1f);
    private static readonly Color DescriptionColor = new(0.82f, 0.87f, 0.95f, 1f);
    private static readonly Color MaxColor = new(0.96f, 0.78f, 0.25f, 1f);
    private static readonly Color MaxTextColor = new(0.23f, 0.16f, 0.02f, 1f);

    /// <summary>The panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static UpgradesPanel Build(SceneObject uiRoot)
    {
        var windowFrame = PanelWindowUi.Build(uiRoot, "UpgradePanel", Title, WindowSize);
        var obj = windowFrame.Root;
        var window = windowFrame.Window;
        var closeButton = windowFrame.CloseButton;

        // The list: a clipped viewport taking drags and the wheel, its content growing with the blocks.
        var viewport = Rect("List", window, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        viewport.SetStretch(ListInset, ListInset, ListInset, ListTop);
        viewport.SceneObject.AddComponent(new Image { Color = ListColor });
        // Anchored at the top because the panel stacks blocks at negative y from there; it later
        // replaces the zero height and keeps this width.
        var content = Rect("Categories", viewport.SceneObject, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(ContentWidth, 0f));
        var scroll = viewport.SceneObject.AddComponent(new ScrollView { Content = content });
        scroll.Viewport = viewport;

        // The initializer fills the fields before the component joins the object, so OnEnable
        // finds the close button to subscribe to and the template and container to build from.
        return obj.AddComponent(new UpgradesPanel
        {
            isAlwaysPopup = false,
            closeButton = closeButton,
            upgradeCategoryHolderTemplate = CategoryTemplate(),
            upgradeCategoryHoldersContainer = content.Transform,
            scrollView = scroll,
            contentPadding = ContentPadding,
        });
    }

    /// <summary>A category block: its background, heading and the container its rows stack in.</summary>
    public static Template CategoryTemplate() => new("UpgradeCategoryHolder", BuildCategory);

    /// <summary>One row: icon, name, level, description, the two purchase buttons and the maximum mark.</summary>
    public static Template RowTemplate() => new("UpgradeHolder", BuildRow);

    private static SceneObject BuildCategory()
    {
        var block = new SceneObject("UpgradeCategoryHolder");
        block.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(ContentWidth, CategoryHeaderHeight));
        // Takes no pointer hits, so a drag that starts on a block can reach the list behind it.
        var background = block.AddComponent(new Image { Color = BlockColor, RaycastTarget = false });
        var header = Label(block, "Header", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28f, -8f), new Vector2(900f, 68f), 46f, HeaderColor);
        header.Alignment = TextAlign.MiddleLeft;
        // Starts right below the heading strip, with no height until rows are put in.
        var rows = Rect("Rows", block, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -CategoryHeaderHeight), new Vector2(RowWidth, 0f));
        block.AddComponent(new UpgradeCategoryHolder
        {
            categoryHeaderText = header,
            backgroundImage = background,
            upgradeHoldersContainer = rows.Transform,
            upgradeHolderTemplate = RowTemplate(),
        });
        return block;
    }

    private static SceneObject BuildRow()
    {
        var row = new SceneObject("UpgradeHolder");
        row.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        // The parts hang on this shorter child, not on the row, so they centre on the visible 140
        // and the gap stays empty.
        var face = Rect("Background", row, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight - RowGap)).SceneObject;
        var background = face.AddComponent(new Image { Color = RowColor, RaycastTarget = false });

        var frame = Rect("IconFrame", face, UiAnchor.Left, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(116f, 116f)).SceneObject;
        frame.AddComponent(new Image { Color = IconFrameColor, RaycastTarget = false });
        var icon = Icon(frame, "Icon", null, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(96f, 96f));

        // Ends 72 below the top (14 + 58), exactly where the description begins (140 - 14 - 54);
        // its right end at 550 leaves 12 before the level badge.
        var name = Label(face, "Name", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(150f, -14f), new Vector2(400f, 58f), 44f, Color.White);
        name.Alignment = TextAlign.MiddleLeft;

        var badge = Rect("LevelBadge", face, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(562f, -18f), new Vector2(150f, 50f)).SceneObject;
        badge.AddComponent(new Image { Color = LevelBadgeColor, RaycastTarget = false });
        var level = Label(badge, "Level", "", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(140f, 46f), 32f, Color.White);

        var description = Label(face, "Description", "", UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(150f, 14f),
            new Vector2(610f, 54f), 34f, DescriptionColor);
        description.Alignment = TextAlign.MiddleLeft;
        description.Bold = false;

        var buttonSize = new Vector2(250f, 96f);
        // Counted from the right edge, the rewarded button covers 20 to 270 and this one 284 to
        // 534, with 14 between them.
        var moneyButton = StoreButtonsUi.BuildMoneyButton(face, "MoneyButton", UiAnchor.Right, UiAnchor.Right, new Vector2(-284f, 0f), buttonSize);
        var rewardedButton = StoreButtonsUi.BuildRewardedButton(face, "RewardedButton", UiAnchor.Right, UiAnchor.Right, new Vector2(-20f, 0f), buttonSize);

        // As wide as both buttons and their gap (250 + 14 + 250 = 514), so it covers the same
        // space; it starts hidden and is handed to UpgradeHolder as maxLevelIndicator.
        var max = Rect("MaxLevel", face, UiAnchor.Right, UiAnchor.Right, new Vector2(-20f, 0f), new Vector2(514f, 96f)).SceneObject;
        max.AddComponent(new Image { Color = MaxColor, RaycastTarget = false });
        Label(max, "Text", MaxLevelText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(480f, 90f), 50f, MaxTextColor);
        max.SetActive(false);

        row.AddComponent(new UpgradeHolder
        {
            backgroundImage = background,
            upgradeIconImage = icon,
            upgradeNameText = name,
            upgradeDescriptionText = description,
            upgradeLevelText = level,
            upgradeWithMoneyButton = moneyButton,
            upgradeWithRwButton = rewardedButton,
            maxLevelIndicator = max,
        });
        return row;
    }
}
