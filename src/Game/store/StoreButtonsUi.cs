using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager.Utilities;
using static UiParts;

/// <summary>
/// Builds the purchase buttons in code, the same way on every panel: a money button (money icon and
/// cost), a rewarded button (an "AD" play icon, a "Free" caption, and a spinner while loading) and a
/// store price button (the price and its currency) for products bought with real money.
/// </summary>
public static class StoreButtonsUi
{
    public const string MoneyIconKey = "resource/Money";
    public const string AdPlayIconKey = "ui/ad-play";
    public const string SpinnerIconKey = "ui/spinner";
    public const string FreeText = "Free";

    public static readonly Color MoneyColor = new(0.27f, 0.66f, 0.33f, 1f);
    public static readonly Color RewardedColor = new(0.95f, 0.6f, 0.15f, 1f);
    public static readonly Color GreyedColor = new(0.38f, 0.4f, 0.45f, 1f);
    public static readonly Color PriceColor = new(0.2f, 0.52f, 0.86f, 1f);
    private static readonly Color MoneyTextColor = new(1f, 0.93f, 0.6f, 1f);

    /// <summary>A money button under <paramref name="parent"/>; its first text is the cost.</summary>
    public static MoneyButton BuildMoneyButton(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = Rect(name, parent, anchor, pivot, position, size).SceneObject;
        obj.AddComponent(new Image { Color = MoneyColor });
        var button = obj.AddComponent<Button>();
        var iconSize = size.Y * 0.62f;
        Icon(obj, "MoneyIcon", MoneyIconKey, UiAnchor.Left, UiAnchor.Left, new Vector2(size.Y * 0.18f, 0f), new Vector2(iconSize, iconSize));
        var cost = Label(obj, "Cost", "0", UiAnchor.Right, UiAnchor.Right, new Vector2(-size.Y * 0.18f, 0f),
            new Vector2(size.X - iconSize - size.Y * 0.5f, size.Y * 0.8f), size.Y * 0.5f, MoneyTextColor);
        var money = obj.AddComponent(new MoneyButton { button = button });
        money.buttonTexts.Add(cost);
        return money;
    }

    /// <summary>A rewarded button under <paramref name="parent"/>; its first text is the caption.</summary>
    public static RewardedButton BuildRewardedButton(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        string caption = FreeText)
    {
        var obj = Rect(name, parent, anchor, pivot, position, size).SceneObject;
        obj.AddComponent(new Image { Color = RewardedColor });
        var button = obj.AddComponent<Button>();
        var iconSize = size.Y * 0.62f;
        var iconAt = new Vector2(size.Y * 0.18f, 0f);
        var adIcon = Icon(obj, "AdIcon", AdPlayIconKey, UiAnchor.Left, UiAnchor.Left, iconAt, new Vector2(iconSize, iconSize)).SceneObject;
        var adIconLoading = Icon(obj, "AdIconLoading", AdPlayIconKey, UiAnchor.Left, UiAnchor.Left, iconAt, new Vector2(iconSize, iconSize));
        adIconLoading.Color = new Color(1f, 1f, 1f, 0.45f);
        var spinner = Icon(obj, "Spinner", SpinnerIconKey, UiAnchor.Right, UiAnchor.Right, new Vector2(-size.Y * 0.25f, 0f), new Vector2(iconSize, iconSize)).SceneObject;
        var text = Label(obj, "Caption", caption, UiAnchor.Right, UiAnchor.Right, new Vector2(-size.Y * 0.18f, 0f),
            new Vector2(size.X - iconSize - size.Y * 0.5f, size.Y * 0.8f), size.Y * 0.5f, Color.White);
        adIconLoading.SceneObject.SetActive(false);
        spinner.SetActive(false);
        var rewarded = obj.AddComponent(new RewardedButton
        {
            button = button,
            loadingImage = spinner,
            adIconLoading = adIconLoading.SceneObject,
            adIconActive = adIcon,
            freeText = text.SceneObject,
        });
        rewarded.buttonTexts.Add(text);
        return rewarded;
    }

    /// <summary>A store price button under <paramref name="parent"/>; its first text is the price, its second the currency.</summary>
    public static ButtonWithTexts BuildPriceButton(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = Rect(name, parent, anchor, pivot, position, size).SceneObject;
        obj.AddComponent(new Image { Color = PriceColor });
        var button = obj.AddComponent<Button>();
        var price = Label(obj, "Price", "", UiAnchor.Center, UiAnchor.Center, new Vector2(-size.Y * 0.3f, 0f),
            new Vector2(size.X * 0.62f, size.Y * 0.8f), size.Y * 0.55f, Color.White);
        var currency = Label(obj, "Currency", "", UiAnchor.Right, UiAnchor.Right, new Vector2(-size.Y * 0.2f, 0f),
            new Vector2(size.Y * 1.1f, size.Y * 0.6f), size.Y * 0.32f, new Color(0.85f, 0.92f, 1f, 1f));
        var holder = obj.AddComponent(new ButtonWithTexts { button = button });
        holder.buttonTexts.Add(price);
        holder.buttonTexts.Add(currency);
        return holder;
    }
}
