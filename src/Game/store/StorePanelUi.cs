/*
 * Lays out the store from the product list in StoreContent. Build makes a full-screen backdrop and
 * a centred window, then runs BuildCard once per product; each card takes its texts and icon keys
 * from Look and hands its price button to an IAPProductHolder. Positions are fixed offsets from an
 * anchor on the parent, so window, card and gap sizes have to change together. No state is kept
 * between calls: each call builds new objects and returns the component that drives them.
 * BuildStoreButton is independent of the window and only needs the game panel.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the store in code: the store window (a card per product with its picture, what it holds and its
/// price button, the mega bundle marked as the best value) and the store button on the game screen.
/// </summary>
public static class StorePanelUi
{
    public const string Title = "Store";
    public const string BestValueText = "BEST VALUE";
    public const string StoreButtonText = "No Ads";
    public const string NoAdsIconKey = "ui/no-ads";
    public const string StoreIconKey = "ui/store";

    /// <summary>
    /// Fits three columns and two rows: the cards span 3 * 470 + 2 * 30 = 1470 of the 1580 width,
    /// and the second row ends 130 + 350 + 30 + 350 = 860 below the top, of 880. A seventh product
    /// would start a third row at 890, outside the window.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1580f, 880f);
    public static readonly Vector2 CardSize = new(470f, 350f);
    public const float CardGap = 30f;

    /// <summary>The store button: at the top right, left of the settings and haptics buttons.</summary>
    public static readonly Vector2 StoreButtonPosition = new(-256f, -24f);
    /// <summary>
    /// With its pivot at the top right, the button covers 256 to 476 units from the screen panel's
    /// right edge.
    /// </summary>
    public static readonly Vector2 StoreButtonSize = new(220f, 96f);

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color WindowColor = new(0.11f, 0.14f, 0.21f, 0.97f);
    private static readonly Color CardColor = new(0.17f, 0.21f, 0.3f, 1f);
    private static readonly Color BestCardColor = new(0.24f, 0.2f, 0.32f, 1f);
    private static readonly Color BadgeColor = new(1f, 0.75f, 0.2f, 1f);
    private static readonly Color BadgeTextColor = new(0.25f, 0.12f, 0f, 1f);
    private static readonly Color CloseColor = new(0.7f, 0.25f, 0.25f, 1f);
    private static readonly Color LineColor = new(0.82f, 0.87f, 0.95f, 1f);
    private static readonly Color StoreButtonColor = new(0.86f, 0.32f, 0.42f, 1f);

    /// <summary>What a card shows for a product: its name, its pictures and what it holds, one line each.</summary>
    public static (string Name, string[] Icons, string Lines) Look(IAPInGameProductID id) => (StoreContent.TitleOf(id), IconsOf(id), LinesOf(id));

    /// <summary>
    /// Bundle pictures follow the order of the text lines in LinesOf. An id without a case gets an
    /// empty array, and its card is then built without pictures.
    /// </summary>
    private static string[] IconsOf(IAPInGameProductID id) => id switch
    {
        IAPInGameProductID.Bundle1 or IAPInGameProductID.Bundle2 => [NoAdsIconKey, StoreButtonsUi.MoneyIconKey, PowerUpContent.UnlimitedBagIconKey],
        IAPInGameProductID.NoAds => [NoAdsIconKey],
        IAPInGameProductID.Money1000 => [StoreButtonsUi.MoneyIconKey],
        IAPInGameProductID.Money5000 => [StoreButtonsUi.MoneyIconKey, StoreButtonsUi.MoneyIconKey],
        IAPInGameProductID.InfiniteBag10Min => [PowerUpContent.UnlimitedBagIconKey],
        _ => [],
    };

    /// <summary>
    /// These amounts are typed by hand, not read from StoreContent. A change to a bundle's contents
    /// or to the money of a pack there must be repeated here, or the card promises something else
    /// than the purchase grants.
    /// </summary>
    private static string LinesOf(IAPInGameProductID id) => id switch
    {
        IAPInGameProductID.Bundle1 => "No ads\n+1000 money\n10 min unlimited bag",
        IAPInGameProductID.Bundle2 => "No ads\n+5000 money\n10 min unlimited bag",
        IAPInGameProductID.NoAds => "No banner and no breaks,\nfor good",
        IAPInGameProductID.Money1000 => "+1000 money",
        IAPInGameProductID.Money5000 => "+5000 money",
        IAPInGameProductID.InfiniteBag10Min => "Carry everything\nfor 10 minutes",
        _ => "",
    };

    /// <summary>The store window, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static IAPBundlePanel Build(SceneObject uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        // The zero anchor, position and size are only placeholders; SetFullScreen sets the real
        // extent.
        var rect = Rect("IAPBundlePanel", uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetFullScreen();
        var obj = rect.SceneObject;
        // The backdrop keeps clicks and drags from reaching the game under the window.
        obj.AddComponent(new Image { Color = Backdrop });

        // Raised by half the banner's strip, so the bottom row stays clear of the banner.
        var window = Rect("Window", obj, UiAnchor.Center, UiAnchor.Center, new Vector2(0f, BannerAreaUi.Height / 2f), WindowSize).SceneObject;
        window.AddComponent(new Image { Color = WindowColor });
        Label(window, "Title", Title, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(800f, 96f), 72f, Color.White);

        var close = Rect("CloseButton", window, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 90f)).SceneObject;
        close.AddComponent(new Image { Color = CloseColor });
        var closeButton = close.AddComponent<Button>();
        Label(close, "Text", "X", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(90f, 90f), 56f, Color.White);

        var products = StoreContent.CreateProducts();
        const int columns = 3;
        // Cards hang from the window's top centre, so this is the x of the first card's middle:
        // -1470 / 2 + 235 = -500. The next columns land on 0 and 500.
        var left = -(columns * CardSize.X + (columns - 1) * CardGap) / 2f + CardSize.X / 2f;
        for (var i = 0; i < products.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            // Index 4 is column 1, row 1: x is 0 and y is -130 - 380 = -510. The first 130 units
            // clear the title, which ends 118 below the top.
            var position = new Vector2(left + column * (CardSize.X + CardGap), -130f - row * (CardSize.Y + CardGap));
            BuildCard(window, products[i].inGameProductID, products[i].isBundle, position);
        }

        // Added last, so the close button and all the cards with their holders already exist under
        // the panel's object.
        return obj.AddComponent(new IAPBundlePanel { isAlwaysPopup = true, closeButton = closeButton });
    }

    /// <summary>The store button on the game screen; it opens the store window.</summary>
    public static NoAdsButton BuildStoreButton(SceneObject gamePanel)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var obj = Rect("NoAdsButton", gamePanel, UiAnchor.TopRight, UiAnchor.TopRight, StoreButtonPosition, StoreButtonSize).SceneObject;
        obj.AddComponent(new Image { Color = StoreButtonColor });
        obj.AddComponent<Button>();
        Icon(obj, "Icon", NoAdsIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(12f, 0f), new Vector2(72f, 72f));
        Label(obj, "Text", StoreButtonText, UiAnchor.Right, UiAnchor.Right, new Vector2(-14f, 0f), new Vector2(124f, 80f), 40f, Color.White);
        return obj.AddComponent<NoAdsButton>();
    }

    private static void BuildCard(SceneObject window, IAPInGameProductID id, bool isBundle, Vector2 position)
    {
        // Chosen by id, not by place in the list, so the highlight and badge follow the mega
        // bundle if the products are reordered.
        var best = id == IAPInGameProductID.Bundle2;
        var card = Rect("Card" + id, window, UiAnchor.Top, UiAnchor.Top, position, CardSize).SceneObject;
        // The card's picture takes no pointer hits; the buy button on it does.
        card.AddComponent(new Image { Color = best ? BestCardColor : CardColor, RaycastTarget = false });
        var (name, icons, lines) = Look(id);
        Label(card, "Name", name, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -12f), new Vector2(CardSize.X - 40f, 62f), 50f, Color.White);

        const float iconSize = 64f;
        // Centres the row of icons with 12 units between them. Three icons take 216, so the first
        // sits at -108 + 32 = -76 and the others at 0 and 76; a single icon sits at 0.
        var iconsLeft = -(icons.Length * iconSize + (icons.Length - 1) * 12f) / 2f + iconSize / 2f;
        for (var i = 0; i < icons.Length; i++)
        {
            Icon(card, "Icon" + i, icons[i], UiAnchor.Top, UiAnchor.Top, new Vector2(iconsLeft + i * (iconSize + 12f), -80f), new Vector2(iconSize, iconSize));
        }

        // The text covers 150 to 254 below the card's top, and the buy button starts at 350 - 14 -
        // 76 = 260. A taller text box would run into the button.
        var text = Label(card, "Lines", lines, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -150f), new Vector2(CardSize.X - 40f, 104f), 32f, LineColor, 18f);
        text.Bold = false;

        // Both texts of this button start empty and are not filled here; the holder receives the
        // button together with the product id it stands for.
        var price = StoreButtonsUi.BuildPriceButton(card, "BuyButton", UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(300f, 76f));
        card.AddComponent(new IAPProductHolder { purchaseButton = price, productId = id, isBundle = isBundle });

        if (!best) return;
        // Anchored to the card's corner but pivoted on its own centre, so the badge straddles the
        // top edge, 27 units above it and 27 below.
        var badge = Rect("BestValueBadge", card, UiAnchor.TopRight, UiAnchor.Center, new Vector2(-70f, 0f), new Vector2(230f, 54f)).SceneObject;
        badge.AddComponent(new Image { Color = BadgeColor, RaycastTarget = false });
        Label(badge, "Text", BestValueText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(210f, 46f), 34f, BadgeTextColor);
    }
}
