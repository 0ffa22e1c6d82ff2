using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the power-up interface in code: the offer panel (a window with the power-up's icon, name and
/// description, the rewarded, free and no-thanks buttons and a warning line) and the column of running
/// power-up cards on the game screen, under the counters at the top left.
/// </summary>
public static class PowerUpPanelsUi
{
    public const string GetFreeText = "Get it free";
    public const string NoThanksText = "No thanks";

    public static readonly Vector2 WindowSize = new(1000f, 720f);
    public static readonly Vector2 CardSize = new(250f, 110f);
    public const float CardSpacing = 124f;

    /// <summary>The cards' column: at the left edge, under the counters and clear of the dome's bar at the top centre.</summary>
    public static readonly Vector2 CardsPosition = new(32f, -130f);

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color WindowColor = new(0.11f, 0.14f, 0.21f, 0.97f);
    private static readonly Color IconBackColor = new(0.17f, 0.21f, 0.3f, 1f);
    private static readonly Color FreeColor = new(0.27f, 0.66f, 0.33f, 1f);
    private static readonly Color NoThanksColor = new(0.8f, 0.82f, 0.88f, 1f);
    private static readonly Color WarningColor = new(1f, 0.78f, 0.3f, 1f);
    private static readonly Color CardColor = new(0.05f, 0.07f, 0.12f, 0.72f);
    private static readonly Color RingColor = new(0.45f, 0.9f, 1f, 1f);
    private static readonly Color RingHoleColor = new(0.09f, 0.11f, 0.17f, 1f);

    /// <summary>The offer panel, its object placed under <paramref name="uiRoot"/>; register it with the panel manager.</summary>
    public static PowerUpOfferPanel BuildOfferPanel(SceneObject uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        var rect = Rect("PowerUpOfferPanel", uiRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetFullScreen();
        var obj = rect.SceneObject;
        // The backdrop keeps clicks and drags from reaching the game under the window.
        obj.AddComponent(new Image { Color = Backdrop });

        var window = Rect("Window", obj, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, WindowSize).SceneObject;
        window.AddComponent(new Image { Color = WindowColor });
        var title = Label(window, "Title", "", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -28f), new Vector2(860f, 90f), 68f, Color.White);

        var iconBack = Rect("IconBack", window, UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -130f), new Vector2(220f, 220f)).SceneObject;
        iconBack.AddComponent(new Image { Color = IconBackColor, RaycastTarget = false });
        var icon = Rect("Icon", iconBack, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(180f, 180f))
            .SceneObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });

        var description = Label(window, "Description", "", UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -370f), new Vector2(880f, 80f), 46f, Color.White);
        var warningLabel = Label(window, "Warning", "", UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 250f), new Vector2(880f, 56f), 40f, WarningColor);
        var warning = warningLabel.SceneObject.AddComponent(new WarningText { warningText = warningLabel });

        var rewarded = StoreButtonsUi.BuildRewardedButton(window, "RewardedButton", UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 120f), new Vector2(420f, 112f));

        var free = Rect("GetFreeButton", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 120f), new Vector2(420f, 112f)).SceneObject;
        free.AddComponent(new Image { Color = FreeColor });
        var freeButton = free.AddComponent<Button>();
        Label(free, "Text", GetFreeText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(380f, 90f), 52f, Color.White);

        var noThanks = Rect("NoThanksButton", window, UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(360f, 72f)).SceneObject;
        var noThanksButton = noThanks.AddComponent<Button>();
        // Only the words show; the clear image gives the button its area to click.
        noThanks.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0f) });
        Label(noThanks, "Text", NoThanksText, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(360f, 72f), 40f, NoThanksColor);

        // Always over the game screen, so its counters, cards and joystick are still there when the offer closes.
        return obj.AddComponent(new PowerUpOfferPanel
        {
            isAlwaysPopup = true,
            rewardedButton = rewarded,
            getFreeButton = freeButton,
            noThanksButton = noThanksButton,
            warningText = warning,
            powerUpImage = icon,
            powerUpDescriptionText = description,
            powerUpNameText = title,
        });
    }

    /// <summary>Puts the column of running power-up cards on the game screen.</summary>
    public static PowerUpsHolderPanel BuildHolder(SceneObject gamePanel)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var column = Rect("PowerUpCards", gamePanel, UiAnchor.TopLeft, UiAnchor.TopLeft, CardsPosition, new Vector2(CardSize.X, CardSpacing * 4f));
        return column.SceneObject.AddComponent(new PowerUpsHolderPanel
        {
            powerUpInfosHolder = column.Transform,
            powerUpInfoHolderTemplate = CardTemplate(),
            cardSpacing = CardSpacing,
        });
    }

    /// <summary>One card: a ring that drains round the icon, and the time left beside it.</summary>
    public static Template CardTemplate() => new("PowerUpInfoHolder", BuildCard);

    private static SceneObject BuildCard()
    {
        var card = new SceneObject("PowerUpInfoHolder");
        card.AddComponent<UiRect>().SetAnchored(UiAnchor.TopLeft, UiAnchor.TopLeft, Vector2.Zero, CardSize);

        var items = Rect("Items", card, UiAnchor.TopLeft, UiAnchor.TopLeft, Vector2.Zero, CardSize);
        items.SceneObject.AddComponent(new Image { Color = CardColor, RaycastTarget = false });

        var ringRect = Rect("Ring", items.SceneObject, UiAnchor.Left, UiAnchor.Left, new Vector2(8f, 0f), new Vector2(94f, 94f));
        var ring = ringRect.SceneObject.AddComponent(new Image
        {
            Color = RingColor,
            FillMethod = FillMethod.Radial360,
            FillOrigin = FillOrigin.Top,
            RaycastTarget = false,
        });
        Rect("Hole", ringRect.SceneObject, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(80f, 80f))
            .SceneObject.AddComponent(new Image { Color = RingHoleColor, RaycastTarget = false });
        var icon = Rect("Icon", ringRect.SceneObject, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(68f, 68f))
            .SceneObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });

        var time = Label(items.SceneObject, "RemainingTime", "", UiAnchor.Right, UiAnchor.Right, new Vector2(-12f, 0f), new Vector2(130f, 80f), 48f, Color.White);
        time.Alignment = TextAlign.MiddleCenter;

        card.AddComponent(new PowerUpInfoHolder
        {
            powerUpIconImage = icon,
            remainingDurationText = time,
            powerUpInfoHolderItemsRect = items,
            remainingDurationRing = ring,
        });
        return card;
    }
}
