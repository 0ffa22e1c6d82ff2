/*
 * Assembles the object tree for selling and wires its parts into the components that drive it.
 * Build makes the fixed parts and hands ShopPanel references to them, together with a template
 * whose builder, BuildRow, makes a single row. ShopPanel then instantiates that template per
 * resource on offer, places the rows by index and fills them through
 * ResourceSellHolder.Initialize, so the amounts, money and slider limits set here are only
 * starting values.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;
using static UiParts;

/// <summary>
/// Builds the sell panel in code under the UI root: a dimmed backdrop, a window with a title and a close
/// button, the rows (one template per row) and the sell-all button with its total.
/// </summary>
public static class ShopPanelUi
{
    public const string Title = "Sell";
    public const string NoItemsText = "Nothing to sell";
    public const string SellText = "Sell";
    public const string SellAllText = "Sell all";
    public const string CloseText = "X";
    public const string MoneyIconKey = "resource/Money";

    /// <summary>
    /// Step from one row's top to the next, passed on to ShopPanel.rowHeight. It must stay above
    /// RowSize.Y or rows overlap: 110 - 96 leaves a gap of 14.
    /// </summary>
    public const float RowHeight = 110f;
    public static readonly Vector2 WindowSize = new(1100f, 760f);
    public static readonly Vector2 RowSize = new(1000f, 96f);

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color WindowColor = new(0.11f, 0.14f, 0.21f, 0.97f);
    private static readonly Color RowColor = new(0.17f, 0.21f, 0.3f, 1f);
    private static readonly Color TrackColor = new(0.06f, 0.08f, 0.12f, 1f);
    private static readonly Color FillColor = new(0.35f, 0.78f, 0.45f, 1f);
    private static readonly Color HandleColor = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color SellColor = new(0.27f, 0.66f, 0.33f, 1f);
    private static readonly Color CloseColor = new(0.7f, 0.25f, 0.25f, 1f);
    private static readonly Color MoneyTextColor = new(1f, 0.86f, 0.35f, 1f);

    /// <summary>The panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static ShopPanel Build(SceneObject uiRoot)
    {
        // Fails before any object is made, so a missing root leaves no half-built panel behind.
        ArgumentNullException.ThrowIfNull(uiRoot);
        var obj = Rect("ShopPanel", uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        obj.SetFullScreen();
        // The backdrop keeps clicks and drags from reaching the game under the window.
        obj.SceneObject.AddComponent(new Image { Color = Backdrop });

        var window = Rect("Window", obj.SceneObject, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, WindowSize).SceneObject;
        window.AddComponent(new Image { Color = WindowColor });
        Label(window, "Title", Title, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -24f), new Vector2(800f, 96f), 72f, Color.White);

        var close = Rect("CloseButton", window, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 90f)).SceneObject;
        close.AddComponent(new Image { Color = CloseColor });
        var closeButton = close.AddComponent<Button>();
        Label(close, "Text", CloseText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(90f, 90f), 56f, Color.White);

        // Starts empty, and the selling code never writes to it.
        var warning = Label(window, "Warning", "", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -120f), new Vector2(900f, 50f), 34f, MoneyTextColor);

        // ShopPanel destroys every child of this container on each rebuild, so only rows may live
        // in it; that is why the "nothing to sell" label hangs on the window instead. The height
        // is five row steps, 5 * 110 = 550.
        var container = Rect("Rows", window, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -150f), new Vector2(RowSize.X, RowHeight * 5f));
        var noItems = Label(window, "NoItems", NoItemsText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(900f, 80f), 54f, Color.White);

        var sellAll = Rect("SellAllButton", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(560f, 104f)).SceneObject;
        sellAll.AddComponent(new Image { Color = SellColor });
        var sellAllButton = sellAll.AddComponent<Button>();
        Label(sellAll, "Text", SellAllText, UiAnchor.Left, UiAnchor.Left, new Vector2(30f, 0f), new Vector2(240f, 90f), 46f, Color.White);
        Icon(sellAll, "MoneyIcon", MoneyIconKey, UiAnchor.Right, UiAnchor.Right, new Vector2(-200f, 0f), new Vector2(64f, 64f));
        // The zero stands until ShopPanel has built its rows and writes the sum of amount times
        // value here.
        var total = Label(sellAll, "Total", "0", UiAnchor.Right, UiAnchor.Right, new Vector2(-24f, 0f), new Vector2(170f, 90f), 46f, MoneyTextColor);

        // The initializer fills the fields before the component is attached, so the buttons,
        // template and container are in place by the time ShopPanel.OnEnable subscribes to them
        // and builds rows.
        return obj.SceneObject.AddComponent(new ShopPanel
        {
            isAlwaysPopup = true,
            closeButton = closeButton,
            warningText = warning,
            noItemsText = noItems.SceneObject,
            resourceSellHolderTemplate = RowTemplate(),
            resourceSellHolderContainer = container.Transform,
            sellAllButton = sellAllButton,
            sellAllTotalValue = total,
            rowHeight = RowHeight,
        });
    }

    /// <summary>One row: icon, quantity, slider, money it brings and its sell button.</summary>
    public static Template RowTemplate() => new("ResourceSellHolder", BuildRow);

    /// <summary>
    /// Runs without knowing its resource: whatever depends on one is left blank or at a placeholder
    /// until ResourceSellHolder.Initialize is called on the new row.
    /// </summary>
    private static SceneObject BuildRow()
    {
        var row = new SceneObject("ResourceSellHolder");
        // ShopPanel.PlaceRow changes only the anchored position, to minus index times the row
        // height, so the top anchor set here is what makes rows stack downward: 0, -110, -220.
        row.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, RowSize);
        row.AddComponent(new Image { Color = RowColor, RaycastTarget = false });

        // No icon key yet; Initialize sets the sprite once the resource is known.
        var icon = Icon(row, "Icon", null, UiAnchor.Left, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(72f, 72f));
        var amount = Label(row, "Amount", "1", UiAnchor.Left, UiAnchor.Left, new Vector2(100f, 0f), new Vector2(110f, 80f), 44f, Color.White);

        var track = Rect("Slider", row, UiAnchor.Left, UiAnchor.Left, new Vector2(220f, 0f), new Vector2(380f, 36f)).SceneObject;
        track.AddComponent(new Image { Color = TrackColor });
        var fillRect = Rect("Fill", track, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillRect.SetFullScreen();
        // Fill and handle ignore raycasts, so a press on them reaches the track beneath, the
        // object that carries the slider.
        var fill = fillRect.SceneObject.AddComponent(new Image { Color = FillColor, RaycastTarget = false });
        var handle = Rect("Handle", track, UiAnchor.Left, UiAnchor.Center, Vector2.Zero, new Vector2(34f, 64f));
        handle.SceneObject.AddComponent(new Image { Color = HandleColor, RaycastTarget = false });
        // Added after fill and handle because it needs both. The range of 1 to 1 is a placeholder;
        // ResourceSellHolder.UpdateValues raises the maximum to the amount carried.
        var slider = track.AddComponent(new Slider { WholeNumbers = true, MinValue = 1f, MaxValue = 1f, Fill = fill, Handle = handle });

        Icon(row, "MoneyIcon", MoneyIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(630f, 0f), new Vector2(56f, 56f));
        var money = Label(row, "Money", "0", UiAnchor.Left, UiAnchor.Left, new Vector2(692f, 0f), new Vector2(110f, 80f), 44f, MoneyTextColor);

        var sell = Rect("SellButton", row, UiAnchor.Right, UiAnchor.Right, new Vector2(-14f, 0f), new Vector2(170f, 78f)).SceneObject;
        sell.AddComponent(new Image { Color = SellColor });
        var sellButton = sell.AddComponent<Button>();
        Label(sell, "Text", SellText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(170f, 78f), 44f, Color.White);

        // As with the panel, the references are set before attaching, because the holder's
        // OnEnable subscribes to the slider and the button and skips either one if it is null.
        row.AddComponent(new ResourceSellHolder
        {
            resourceImage = icon,
            resourceAmountText = amount,
            moneyAmountText = money,
            quantitySlider = slider,
            sellButton = sellButton,
        });
        return row;
    }
}
