using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// The frame the windows share: a dimmed full-screen backdrop, a centred window with its title, the
/// player's money in the top-left corner (the game's counters are hidden under such a window) and a close
/// button top right, at "Window/CloseButton".
/// </summary>
public static class PanelWindowUi
{
    public const string CloseText = "X";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color WindowColor = new(0.11f, 0.14f, 0.21f, 0.98f);
    private static readonly Color CloseColor = new(0.75f, 0.22f, 0.17f, 1f);
    private static readonly Color MoneyBackground = new(0.05f, 0.07f, 0.12f, 0.8f);
    private static readonly Color MoneyTextColor = new(1f, 0.86f, 0.35f, 1f);

    public readonly record struct Frame(SceneObject Root, SceneObject Window, Button CloseButton);

    public static Frame Build(SceneObject uiRoot, string name, string title, Vector2 windowSize)
    {
        var (obj, window) = BuildBare(uiRoot, name, title, windowSize);
        var money = Rect("Money", window, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(30f, -26f), new Vector2(330f, 76f)).SceneObject;
        money.AddComponent(new Image { Color = MoneyBackground, RaycastTarget = false });
        Icon(money, "Icon", StoreButtonsUi.MoneyIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(10f, 0f), new Vector2(60f, 60f));
        var moneyText = Label(money, "Amount", "0", UiAnchor.Left, UiAnchor.Left, new Vector2(84f, 0f), new Vector2(236f, 70f), 46f, MoneyTextColor);
        moneyText.Alignment = TextAlign.MiddleLeft;
        money.AddComponent(new UpgradesPanelMoneyText { moneyText = moneyText });

        return new Frame(obj, window, CloseButton(window));
    }

    /// <summary>The backdrop and the titled window alone, for menus that bring their own buttons.</summary>
    public static (SceneObject Root, SceneObject Window) BuildBare(SceneObject uiRoot, string name, string title, Vector2 windowSize)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        var rootRect = Rect(name, uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rootRect.SetFullScreen();
        var obj = rootRect.SceneObject;
        // The backdrop keeps clicks and drags from reaching the game under the window.
        obj.AddComponent(new Image { Color = Backdrop });

        var window = Rect("Window", obj, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, windowSize).SceneObject;
        window.AddComponent(new Image { Color = WindowColor });
        Label(window, "Title", title, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(700f, 84f), 66f, Color.White);
        return (obj, window);
    }

    /// <summary>The red "X" in the window's top-right corner, at "Window/CloseButton".</summary>
    public static Button CloseButton(SceneObject window)
    {
        var close = Rect("CloseButton", window, UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 90f)).SceneObject;
        close.AddComponent(new Image { Color = CloseColor });
        var closeButton = close.AddComponent<Button>();
        Label(close, "Text", CloseText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(90f, 90f), 56f, Color.White);
        return closeButton;
    }
}
