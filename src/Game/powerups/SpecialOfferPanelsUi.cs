using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;
using static UiParts;

/// <summary>
/// Builds the money offer pop-up in code: a card that scales out when it opens, a pulsing coin, the
/// amount, the accept button (a watched advertisement) with its warning line, and "No thanks".
/// </summary>
public static class SpecialOfferPanelsUi
{
    public const string Title = "Special offer";
    public const string AcceptText = "Accept";
    public const string NoThanksText = "No thanks";

    public static readonly Vector2 WindowSize = new(920f, 760f);
    public const float PopOutDuration = 0.35f;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color WindowColor = new(0.13f, 0.12f, 0.2f, 0.97f);
    private static readonly Color AmountColor = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Color NoThanksColor = new(0.8f, 0.82f, 0.88f, 1f);
    private static readonly Color WarningColor = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>The money offer panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static MoneySpecialOfferPanel BuildMoneyOfferPanel(SceneObject uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        var rect = Rect("MoneySpecialOfferPanel", uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetFullScreen();
        var obj = rect.SceneObject;
        // The backdrop keeps clicks and drags from reaching the game under the card.
        obj.AddComponent(new Image { Color = Backdrop });

        var window = Rect("Window", obj, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, WindowSize).SceneObject;
        window.AddComponent(new Image { Color = WindowColor });
        window.AddComponent(new TweenController
        {
            tweenAnimation = window.AddComponent(new ScaleUpAnimation { duration = PopOutDuration }),
            startOnEnable = true,
        });
        Label(window, "Title", Title, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(800f, 90f), 68f, Color.White);

        var coin = Icon(window, "Coin", StoreButtonsUi.MoneyIconKey, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -140f), new Vector2(220f, 220f)).SceneObject;
        coin.AddComponent(new TweenController { tweenAnimation = coin.AddComponent<ScaleUpDownAnimation>(), startOnEnable = true });

        var amount = Label(window, "Amount", "", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -420f), new Vector2(800f, 100f), 84f, AmountColor);
        var warningLabel = Label(window, "Warning", "", UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 236f), new Vector2(820f, 56f), 40f, WarningColor);
        var warning = warningLabel.SceneObject.AddComponent(new WarningText { warningText = warningLabel });

        var accept = StoreButtonsUi.BuildRewardedButton(window, "AcceptButton", UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 112f),
            new Vector2(440f, 112f), AcceptText);

        var noThanks = Rect("NoThanksButton", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 24f), new Vector2(360f, 72f)).SceneObject;
        var noThanksButton = noThanks.AddComponent<Button>();
        // Only the words show; the clear image gives the button its area to click.
        noThanks.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0f) });
        Label(noThanks, "Text", NoThanksText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(360f, 72f), 40f, NoThanksColor);

        // Over the game screen, so its counters and joystick are still there when the offer closes.
        return obj.AddComponent(new MoneySpecialOfferPanel
        {
            isAlwaysPopup = true,
            rewardedButton = accept,
            noThanksButton = noThanksButton,
            warningText = warning,
            descriptionText = amount,
        });
    }
}
