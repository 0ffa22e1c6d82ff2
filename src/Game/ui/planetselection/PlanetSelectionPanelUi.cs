/*
 * Assembles the map panel, its cards and the button that opens it from the rectangles, labels and
 * icons of UiParts. Build makes the fixed frame and hands PlanetSelectionPanel two templates, from
 * which the panel makes fresh cards at every opening; each planet card in turn carries a template
 * for its ore rows. Children are built first, and the component that drives them is added last
 * with its references filled in. Positions are canvas units with Y pointing up, so offsets down
 * from a top edge are negative. Neighbouring offsets and sizes depend on each other and must be
 * changed together.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;
using Torvin.UIManager.Utilities;
using static UiParts;

/// <summary>
/// Builds the planet selection map in code: a starry background that scrolls slower than the cards, a
/// climbing column of planet cards (a big disc filling with colour, its percentage, the way there and the
/// civilization card), a closing card, and the game screen's button that opens the map.
/// </summary>
public static class PlanetSelectionPanelUi
{
    public const string Title = "Planets";
    public const string MoveText = "Travel";
    public const string LevelUpText = "Level up";
    public const string ComingSoonText = "More planets coming soon";
    public const string ButtonText = "Planets";
    public const string SaleValueText = "Sells for";

    public const string StarfieldSprite = "ui/starfield";
    public const string ComingSoonSprite = "ui/coming-soon";
    public const string GreenButtonSprite = "ui/button-green";
    public const string GrayButtonSprite = "ui/button-gray";
    public const string CitizensSprite = "ui/citizens";
    public const string SelectionButtonSprite = "ui/planets-button";
    public const string LevelUpIndicatorSprite = "ui/level-up";

    /// <summary>
    /// The panel stacks cards by their height: with a padding of 10, the first sits at 10 and the
    /// second at 850. Everything in BuildPlanetCard has to fit into these 840 units.
    /// </summary>
    public static readonly Vector2 CardSize = new(1400f, 840f);
    public static readonly Vector2 ComingSoonSize = new(1400f, 440f);
    /// <summary>
    /// The width also places the travel button and the ore list on either side of the disc; the
    /// height decides where the percentage below it can start.
    /// </summary>
    public static readonly Vector2 DiscSize = new(380f, 380f);
    public static readonly Vector2 CivilizationSize = new(980f, 290f);

    /// <summary>
    /// Used twice, for the strip's own height and for the space the map's viewport leaves free at
    /// the top, so the two meet without overlapping.
    /// </summary>
    public const float TitleStripHeight = 120f;
    /// <summary>
    /// Both the height of a row and the step between rows, so the rows follow one another without a
    /// gap.
    /// </summary>
    public const float ResourceRowHeight = 56f;

    /// <summary>Canvas units the stars move over the whole scroll: slower than the cards.</summary>
    public const float BackgroundTravel = 420f;

    private static readonly Color SpaceColor = new(0.01f, 0.015f, 0.05f, 1f);
    private static readonly Color TitleStripColor = new(0.02f, 0.03f, 0.08f, 0.96f);
    private static readonly Color CardTextColor = new(0.9f, 0.94f, 1f, 1f);
    private static readonly Color PercentageColor = new(0.55f, 0.9f, 1f, 1f);
    private static readonly Color MoveColor = Color.FromHex("#2e86c1");
    private static readonly Color CivilizationColor = new(0.08f, 0.11f, 0.2f, 0.9f);
    private static readonly Color BarBackColor = new(0.16f, 0.2f, 0.32f, 1f);
    private static readonly Color BarFillColor = new(0.35f, 0.82f, 0.45f, 1f);
    private static readonly Color WarningColor = new(1f, 0.55f, 0.45f, 1f);
    private static readonly Color DimTextColor = new(0.7f, 0.76f, 0.9f, 1f);

    /// <summary>The sprite keys of a planet's disc on the map.</summary>
    public static string EmptyPlanetSprite(int levelId) => "planet/" + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-empty";

    /// <summary>
    /// Level 3 gives "planet/3-full"; the invariant culture keeps the key the same in every locale.
    /// </summary>
    public static string FullPlanetSprite(int levelId) => "planet/" + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-full";

    /// <summary>The panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static PlanetSelectionPanel Build(SceneObject uiRoot)
    {
        var obj = Rect("PlanetSelectionPanel", uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        obj.SetFullScreen();
        var root = obj.SceneObject;
        // PlanetSelectionPanel looks this up in its Awake to fade itself in, so it is added before
        // the panel.
        root.AddComponent<CanvasGroup>();
        root.AddComponent(new Image { Color = SpaceColor });

        var viewport = Rect("Map", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Kept clear of the banner strip, so the lowest card's buttons are never under it.
        viewport.SetStretch(0f, BannerAreaUi.Height, 0f, TitleStripHeight);
        // Tall enough to cover the view wherever the parallax has moved it.
        var background = Rect("Background", viewport.SceneObject, UiAnchor.Bottom, UiAnchor.Bottom, Vector2.Zero,
            new Vector2(GameUi.ReferenceWidth + 200f, GameUi.ReferenceHeight + BackgroundTravel + 120f));
        // It also catches the drags and the wheel that scroll the map.
        background.SceneObject.AddComponent(new Image { Sprite = StarfieldSprite });
        // The height of 0 is only a start: the panel sets it from the stacked cards at every
        // opening. The width stays that of a card.
        var content = Rect("Planets", viewport.SceneObject, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(CardSize.X, 0f));
        var scroll = viewport.SceneObject.AddComponent(new ScrollView { Content = content });
        // The panel measures against this rectangle when it scrolls the current planet's card into
        // the middle.
        scroll.Viewport = viewport;
        // With this ratio, scrolling from 0 to 1 lowers the background by 420 units. The
        // background's height includes the same constant, so raising it lengthens both the travel
        // and the picture.
        viewport.SceneObject.AddComponent(new PlanetSelectPanelBackgroundMover
        {
            backgroundRect = background,
            scrollRect = scroll,
            moveRatio = BackgroundTravel,
        });

        var strip = Rect("TitleStrip", root, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(GameUi.ReferenceWidth, TitleStripHeight)).SceneObject;
        strip.AddComponent(new Image { Color = TitleStripColor });
        Label(strip, "Title", Title, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(900f, 96f), 72f, Color.White);

        // One look per level of the level order. The panel finds them by level id, so their order
        // here does not matter, but a level without one gets a card with no discs.
        var entries = new List<LevelIdPlanetInfoEntry>();
        foreach (var level in PlanetContent.LevelOrder())
            entries.Add(new LevelIdPlanetInfoEntry(level.LevelID, level.LevelName, EmptyPlanetSprite(level.LevelID), FullPlanetSprite(level.LevelID)));

        // The panel creates its cards in OnEnable from these very fields, so they are filled in
        // before it is attached, and it comes last, when the frame it uses is complete.
        return root.AddComponent(new PlanetSelectionPanel
        {
            levelIdPlanetInfoEntries = entries,
            background = background,
            planetHolderTemplate = PlanetCardTemplate(),
            comingSoonHolderTemplate = ComingSoonTemplate(),
            planetMapsHolder = content.Transform,
            scrollView = scroll,
            contentPadding = 10f,
        });
    }

    /// <summary>
    /// Hands over the builder method itself; the panel instantiates the template once for each
    /// level at every opening, so a card must not rely on state from an earlier one.
    /// </summary>
    public static Template PlanetCardTemplate() => new("PlanetMapHolder", BuildPlanetCard);

    public static Template ComingSoonTemplate() => new("ComingSoonHolder", BuildComingSoonCard);

    /// <summary>One ore of a planet card: its icon and what a unit sells for.</summary>
    public static Template ResourceInfoTemplate() => new("PlanetResourceInfoHolder", BuildResourceInfo);

    private static SceneObject BuildResourceInfo()
    {
        var row = new SceneObject("PlanetResourceInfoHolder");
        // Anchored and pivoted at the top because PlanetMapHolder places row n at -n * 56; the
        // third row lands at -112.
        row.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(220f, ResourceRowHeight));
        // Across the 220 units of the row, the icon takes 40 to 88, the coin 104 to 138 and the
        // amount 144 to 220, so a wider amount needs a wider row.
        var icon = Icon(row, "Icon", null, UiAnchor.Left, UiAnchor.Left, new Vector2(40f, 0f), new Vector2(48f, 48f));
        Icon(row, "Coin", StoreButtonsUi.MoneyIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(104f, 0f), new Vector2(34f, 34f));
        var amount = Label(row, "Amount", "0", UiAnchor.Left, UiAnchor.Left, new Vector2(144f, 0f), new Vector2(76f, 48f), 38f, CardTextColor);
        amount.Alignment = TextAlign.MiddleLeft;
        // PlanetMapHolder looks for this component on the new row and leaves the ore out of its
        // list when there is none.
        return row.AddComponent(new PlanetResourceInfoHolder { resourceImage = icon, exchangeAmountText = amount }).SceneObject;
    }

    /// <summary>The game screen's button that opens the map, with its level-up marker.</summary>
    public static PlanetSelectionButton BuildSelectionButton(SceneObject gamePanel)
    {
        var obj = Rect("PlanetSelectionButton", gamePanel, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-36f, -150f), new Vector2(160f, 160f)).SceneObject;
        obj.AddComponent(new Image { Sprite = SelectionButtonSprite, PreserveAspect = true });
        // The image and the button sit on the same object as PlanetSelectionButton, which fetches
        // both in Awake, so they are added before it.
        obj.AddComponent<Button>();
        // Its top edge is pinned 6 units above the button's bottom edge, so the caption hangs
        // below the picture. As a child, it is shown and hidden with the button.
        Label(obj, "Label", ButtonText, UiAnchor.Bottom, UiAnchor.Top, new Vector2(0f, 6f), new Vector2(200f, 44f), 34f, Color.White);
        // Pivoted at its centre so that the pop and the shake work around its middle, 16 units in
        // from the button's corner on both axes.
        var indicator = Icon(obj, "LevelUpIndicator", LevelUpIndicatorSprite, UiAnchor.TopRight, UiAnchor.Center, new Vector2(-16f, -16f), new Vector2(64f, 64f)).SceneObject;
        indicator.SetActive(false);
        // The strength replaces the component's default of 1; the durations and the vibrato keep
        // their defaults.
        return obj.AddComponent(new PlanetSelectionButton
        {
            civilizationLevelUpIndicator = indicator,
            indicatorShakeStrength = 24f,
        });
    }

    private static SceneObject BuildPlanetCard()
    {
        var card = new SceneObject("PlanetMapHolder");
        // Anchored at the bottom because the panel counts card positions upward from the bottom of
        // the content.
        card.AddComponent<UiRect>().SetAnchored(UiAnchor.Bottom, UiAnchor.Bottom, Vector2.Zero, CardSize);
        // All visible parts hang on this inner rectangle, which PlanetMapHolder shifts 100 units
        // left or right while the card stays centred. Being 1000 wide, it reaches at most 600 from
        // the centre, within the card's 700.
        var items = Rect("Items", card, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(1000f, CardSize.Y));
        var at = items.SceneObject;

        var name = Label(at, "Name", "", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -4f), new Vector2(640f, 62f), 52f, CardTextColor);
        var empty = Icon(at, "PlanetEmpty", null, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -70f), DiscSize);
        // Lies exactly over the empty disc and is cut from the bottom up, so a fill of 0.25
        // colours the lowest quarter and leaves the empty disc visible above it.
        var full = Icon(at, "PlanetFill", null, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -70f), DiscSize);
        full.FillMethod = FillMethod.Vertical;
        full.FillOrigin = FillOrigin.Bottom;
        // The disc ends at -70 - 380 = -450, so the text starts 2 units below it. The "%0" is
        // replaced when the card is initialised.
        var percentage = Label(at, "Percentage", "%0", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -452f), new Vector2(320f, 64f), 54f, PercentageColor);

        // The centre is at 190 + 170 = 360, so the button spans 235 to 485: 45 units clear of the
        // disc and inside the 500 that the inner rectangle offers on this side.
        var move = Rect("MoveButton", at, UiAnchor.Top, UiAnchor.Top, new Vector2(DiscSize.X * 0.5f + 170f, -212f), new Vector2(250f, 96f)).SceneObject;
        move.AddComponent(new Image { Color = MoveColor });
        var moveButton = move.AddComponent<Button>();
        Label(move, "Text", MoveText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(230f, 80f), 46f, Color.White);

        // The planet's ores and what one sells for, on the other side of the disc.
        var resources = Rect("Resources", at, UiAnchor.Top, UiAnchor.Top, new Vector2(-DiscSize.X * 0.5f - 150f, -150f), new Vector2(220f, 4f * ResourceRowHeight)).SceneObject;
        // Sits above the list's box, not in it, because the first ore row starts at the box's top
        // edge. The box is 224 high, room for four rows.
        Label(resources, "Caption", SaleValueText, UiAnchor.Top, UiAnchor.Bottom, new Vector2(0f, 6f), new Vector2(220f, 40f), 30f, DimTextColor);

        var civilization = BuildCivilizationCard(at);
        // Stays inactive until PlanetMapHolder finds the dome full, at a fill of 1, and activates
        // it.
        civilization.SceneObject.SetActive(false);

        card.AddComponent(new PlanetMapHolder
        {
            planetEmptyImage = empty,
            planetFillImage = full,
            percentageText = percentage,
            moveButton = moveButton,
            itemsHolder = items,
            civilizationHolder = civilization,
            planetNameText = name,
            resourcesHolder = resources.Transform,
            resourceInfoTemplate = ResourceInfoTemplate(),
            resourceRowHeight = ResourceRowHeight,
        });
        return card;
    }

    private static PlanetCivilizationHolder BuildCivilizationCard(SceneObject parent)
    {
        // The percentage ends at -516, so the card starts 12 units lower and ends at -528 - 290 =
        // -818, still within the planet card's 840.
        var obj = Rect("CivilizationHolder", parent, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -528f), CivilizationSize).SceneObject;
        obj.AddComponent(new Image { Color = CivilizationColor, RaycastTarget = false });

        var name = Label(obj, "PlanetName", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28f, -16f), new Vector2(420f, 52f), 40f, CardTextColor);
        name.Alignment = TextAlign.MiddleLeft;
        Icon(obj, "CitizenIcon", CitizensSprite, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-150f, -16f), new Vector2(52f, 52f));
        var citizens = Label(obj, "CitizenCount", "0", UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-28f, -16f), new Vector2(116f, 52f), 40f, CardTextColor);
        citizens.Alignment = TextAlign.MiddleLeft;

        var level = Label(obj, "Level", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28f, -84f), new Vector2(200f, 56f), 44f, Color.White);
        level.Alignment = TextAlign.MiddleLeft;
        // Spans 240 to 952 of the 980 units, which leaves the same 28 at the right edge as the
        // labels have at the left.
        var bar = Rect("LevelBar", obj, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(240f, -88f), new Vector2(712f, 48f)).SceneObject;
        bar.AddComponent(new Image { Color = BarBackColor, RaycastTarget = false });
        var filler = Rect("Filler", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        filler.SetFullScreen();
        // Covers the whole bar and is revealed from the left by its fill amount, so progress
        // changes no size; it starts empty.
        var fill = filler.SceneObject.AddComponent(new Image { Color = BarFillColor, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left, FillAmount = 0f, RaycastTarget = false });
        var timer = Label(bar, "Timer", "00:00:00", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(400f, 44f), 36f, Color.White);

        var rewardTitle = Label(obj, "RewardTitle", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28f, -160f), new Vector2(250f, 52f), 38f, DimTextColor);
        rewardTitle.Alignment = TextAlign.MiddleLeft;
        var rewardIcon = Icon(obj, "RewardIcon", null, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(284f, -160f), new Vector2(52f, 52f));
        var rewardAmount = Label(obj, "RewardAmount", "", UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(344f, -160f), new Vector2(160f, 52f), 40f, Color.White);
        rewardAmount.Alignment = TextAlign.MiddleLeft;

        var warningLabel = Label(obj, "Warning", "", UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(28f, 22f), new Vector2(420f, 44f), 32f, WarningColor);
        // Placed on the label's own object, so the pop-out scales only this text. No background
        // image is given, so the widget fades the text alone.
        var warning = warningLabel.SceneObject.AddComponent(new WarningText { warningText = warningLabel });

        // The three items along the bottom just fit: the warning ends at 448, this button spans
        // 450 to 680 and the level-up button starts at 702. Widening one means moving the others.
        var rewarded = StoreButtonsUi.BuildRewardedButton(obj, "RewardedLevelUpButton", UiAnchor.BottomRight, UiAnchor.BottomRight,
            new Vector2(-300f, 22f), new Vector2(230f, 96f), "0/1");

        var normal = Rect("LevelUpButton", obj, UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-28f, 22f), new Vector2(250f, 96f)).SceneObject;
        normal.AddComponent(new Image { Sprite = GrayButtonSprite });
        var normalButton = normal.AddComponent<Button>();
        Label(normal, "Text", LevelUpText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(230f, 80f), 42f, Color.White);
        // The animation is created while the controller's initialiser runs, so it is already on
        // the object when the controller is attached.
        normal.AddComponent(new TweenController { tweenAnimation = normal.AddComponent<ScaleUpDownAnimation>() });

        return obj.AddComponent(new PlanetCivilizationHolder
        {
            planetNameText = name,
            citizenCountText = citizens,
            civilizationLevelText = level,
            civilizationLevelFiller = fill,
            civilizationTimerText = timer,
            nextLevelRewardText = rewardTitle,
            incomeResourceImage = rewardIcon,
            incomeResourceAmountText = rewardAmount,
            normalLevelUpButton = normalButton,
            rewardedLevelUpButton = rewarded,
            warningText = warning,
            greenButtonSprite = GreenButtonSprite,
            grayButtonSprite = GrayButtonSprite,
        });
    }

    /// <summary>
    /// Carries no PlanetMapHolder, since the panel only stacks this card by its height and keeps it
    /// out of its planet list. The text ends at -390, within the 440 units of the card.
    /// </summary>
    private static SceneObject BuildComingSoonCard()
    {
        var card = new SceneObject("ComingSoonHolder");
        card.AddComponent<UiRect>().SetAnchored(UiAnchor.Bottom, UiAnchor.Bottom, Vector2.Zero, ComingSoonSize);
        Icon(card, "Planet", ComingSoonSprite, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -20f), new Vector2(280f, 280f));
        Label(card, "Text", ComingSoonText, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -320f), new Vector2(900f, 70f), 50f, DimTextColor);
        return card;
    }
}
