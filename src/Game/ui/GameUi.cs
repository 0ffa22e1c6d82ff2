using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;
using static UiParts;

/// <summary>
/// Builds the game's user interface in code: one canvas (laid out for 1920×1080, scaled to the window's
/// height) holding the panel manager and every panel. Reach the panels through
/// <c>UIManager.Instance.GetPanelByType&lt;T&gt;(PanelType.X)</c>.
/// </summary>
public static class GameUi
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Icon key of the hint's hand; resource icons are "resource/&lt;Kind&gt;".</summary>
    public const string DragHandIconKey = "ui/drag-hand";

    public const string DragToMoveText = "Drag to move";

    private static readonly Color CounterBackground = new(0.05f, 0.07f, 0.12f, 0.62f);
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color WindowColor = new(0.11f, 0.14f, 0.21f, 0.97f);
    private static readonly Color HintBackground = new(0f, 0f, 0f, 0.45f);

    /// <summary>The counters in the order of the top bar.</summary>
    public static readonly CurrencyAmountHolderID[] CounterOrder =
    {
        CurrencyAmountHolderID.Money, CurrencyAmountHolderID.Oxygen, CurrencyAmountHolderID.Iron,
        CurrencyAmountHolderID.Cobalt, CurrencyAmountHolderID.Silicon, CurrencyAmountHolderID.Carbon,
    };

    /// <summary>Builds the UI, adds it to <paramref name="world"/> as a scene root and returns that root.</summary>
    public static SceneObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject("UI");
        var canvas = root.AddComponent<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        canvas.ScaleMode = UiScaleMode.MatchHeight;
        var manager = root.AddComponent<UIManager>();
        root.AddComponent<PanelKeys>();
        root.AddComponent<GamepadPanelFocus>();

        // Children draw in order, so the curtain comes last and covers every other panel.
        manager._allPanels.Add(BuildGamePanel(root));
        manager._allPanels.Add(PlanetSelectionPanelUi.Build(root));
        manager._allPanels.Add(UpgradesPanelUi.Build(root));
        manager._allPanels.Add(ShopPanelUi.Build(root));
        manager._allPanels.Add(PowerUpPanelsUi.BuildOfferPanel(root));
        manager._allPanels.Add(HouseUpgradePanelUi.Build(root));
        manager._allPanels.Add(SpecialOfferPanelsUi.BuildMoneyOfferPanel(root));
        manager._allPanels.Add(StorePanelUi.Build(root));
        manager._allPanels.Add(PausePanelUi.Build(root));
        manager._allPanels.Add(SettingsPanelUi.Build(root));
        manager._allPanels.Add(BuildFadePanel(root));

        // The manager wakes first on the root and hides every panel before any of them wakes.
        world.Add(root);
        return root;
    }

    private static GamePanel BuildGamePanel(SceneObject root)
    {
        var obj = FullScreen("GamePanel", root);
        var panel = obj.AddComponent(new GamePanel { panelType = PanelType.Game });

        var bar = Rect("TopBar", obj, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(32f, -24f), new Vector2(1260f, 84f));
        bar.SceneObject.AddComponent<CounterRow>();
        foreach (var id in CounterOrder) panel.currencyAmountHolders.Add(BuildCounter(bar.SceneObject, id));

        // Kept free under the counters for the dome's progress bar.
        Rect("DomeProgress", obj, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -140f), new Vector2(640f, 56f));

        PowerUpPanelsUi.BuildHolder(obj);
        StorePanelUi.BuildStoreButton(obj);
        SettingsPanelUi.BuildCornerButtons(obj);
        PlanetSelectionPanelUi.BuildSelectionButton(obj);

        var hint = Rect("DragToMoveHint", obj, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 110f), new Vector2(520f, 250f));
        var hand = Rect("Hand", hint.SceneObject, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(150f, 150f));
        hand.SceneObject.AddComponent(new Image { Sprite = DragHandIconKey, PreserveAspect = true, RaycastTarget = false });
        var label = Rect("Label", hint.SceneObject, UiAnchor.Bottom, UiAnchor.Bottom, Vector2.Zero, new Vector2(440f, 76f));
        label.SceneObject.AddComponent(new Image { Color = HintBackground, RaycastTarget = false });
        var text = Rect("Text", label.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        text.SetFullScreen();
        text.SceneObject.AddComponent(new Text { Value = DragToMoveText, FontSize = 50f, Bold = true, RaycastTarget = false });
        hint.SceneObject.SetActive(false);
        panel.dragToMoveIndicator = hint.SceneObject;
        BannerAreaUi.Build(obj);
        return panel;
    }

    private static CurrencyAmountHolder BuildCounter(SceneObject bar, CurrencyAmountHolderID id)
    {
        var rect = Rect("Counter" + id, bar, UiAnchor.Left, UiAnchor.Left, Vector2.Zero, new Vector2(200f, 84f));
        var obj = rect.SceneObject;
        obj.AddComponent(new Image { Color = CounterBackground, RaycastTarget = false });

        var icon = Rect("Icon", obj, UiAnchor.Left, UiAnchor.Left, new Vector2(10f, 0f), new Vector2(64f, 64f));
        var image = icon.SceneObject.AddComponent(new Image { Sprite = "resource/" + id, PreserveAspect = true, RaycastTarget = false });

        var amount = Rect("Amount", obj, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        amount.SetStretch(84f, 4f, 12f, 4f);
        var text = amount.SceneObject.AddComponent(new Text
        {
            Value = "0",
            FontSize = 46f,
            Bold = true,
            Alignment = TextAlign.MiddleLeft,
            AutoSize = true,
            MinFontSize = 24f,
            RaycastTarget = false,
        });

        return obj.AddComponent(new CurrencyAmountHolder { holderID = id, currencyAmountText = text, currencyImage = image });
    }

    private static FadePanel BuildFadePanel(SceneObject root)
    {
        var obj = FullScreen("FadePanel", root);
        // Starts opaque: the game opens behind the curtain and fades it out. While shown it also keeps clicks off the game.
        var image = obj.AddComponent(new Image { Color = Color.Black });
        return obj.AddComponent(new FadePanel { panelType = PanelType.Fade, fadeImage = image });
    }

    private static readonly Color CloseButtonColor = Color.FromHex("#c0392b");

    private static Panel BuildWindowPanel(SceneObject root, string name, PanelType type, string title, bool alwaysPopup)
    {
        var obj = FullScreen(name, root);
        // The dimmed backdrop keeps clicks and drags from reaching the game under the window.
        obj.AddComponent(new Image { Color = Backdrop });
        var window = Rect("Window", obj, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(1100f, 720f));
        window.SceneObject.AddComponent(new Image { Color = WindowColor });
        Title(window.SceneObject, title, new Vector2(0f, -30f));

        // Until a window has content of its own it still needs a way out, or its backdrop traps the player.
        var close = Rect("CloseButton", window.SceneObject, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 90f));
        close.SceneObject.AddComponent(new Image { Color = CloseButtonColor });
        var closeText = Rect("Text", close.SceneObject, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(90f, 90f));
        closeText.SceneObject.AddComponent(new Text { Value = "X", FontSize = 56f, Bold = true, RaycastTarget = false });
        close.SceneObject.AddComponent<Button>().OnClick += () => UIManager.Instance?.ShowPanel(PanelType.Game, false);

        return obj.AddComponent(new Panel { panelType = type, isAlwaysPopup = alwaysPopup });
    }

    private static void Title(SceneObject parent, string value, Vector2 offsetFromTop)
    {
        var rect = Rect("Title", parent, UiAnchor.Top, UiAnchor.Top, offsetFromTop, new Vector2(900f, 96f));
        rect.SceneObject.AddComponent(new Text { Value = value, FontSize = 72f, Bold = true, RaycastTarget = false });
    }

    private static SceneObject FullScreen(string name, SceneObject parent)
    {
        var rect = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetFullScreen();
        return rect.SceneObject;
    }
}
