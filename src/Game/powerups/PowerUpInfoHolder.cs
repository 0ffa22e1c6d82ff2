using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// One running power-up's card on the game screen: its icon, the time left as "mm:ss" and a ring that drains
/// with it. The card's content slides in from the left when it is set up.
/// </summary>
public class PowerUpInfoHolder : Component
{
    public const float SlideDuration = 1f;

    public Image? powerUpIconImage;
    public Text? remainingDurationText;
    public UiRect? powerUpInfoHolderItemsRect;

    /// <summary>Filled by the share of the power-up's time that is left.</summary>
    public Image? remainingDurationRing;

    private PowerUp? _holdedPowerUp;
    private Tween? _moveTween;
    private int _shownSeconds = -1;
    private Func<float>? _getItemsX;
    private Action<float>? _setItemsX;

    public PowerUp? HoldedPowerUp => _holdedPowerUp;

    protected override void Awake()
    {
        _getItemsX = GetItemsX;
        _setItemsX = SetItemsX;
    }

    protected override void OnDestroy() => _moveTween?.Kill();

    /// <summary>Holds <paramref name="powerUp"/> and shows it; <paramref name="withAnim"/> is accepted but the slide always plays.</summary>
    public void Initialize(PowerUp powerUp, bool withAnim)
    {
        _holdedPowerUp = powerUp;
        _shownSeconds = -1;
        var data = IsGone(powerUp) ? null : PowerUpsDataManager.Instance?.GetPowerUpDataByPowerUpID(powerUp.PowerUpID);
        if (data is null) return;
        if (powerUpIconImage is not null && !IsGone(powerUpIconImage)) powerUpIconImage.Sprite = data.infoHolderIcon;
        ShowRemaining(powerUp);

        _moveTween?.Kill();
        _moveTween = null;
        var items = powerUpInfoHolderItemsRect;
        if (items is null || IsGone(items)) return;
        items.AnchoredPosition = new Vector2(-items.SizeDelta.X, items.AnchoredPosition.Y);
        _getItemsX ??= GetItemsX;
        _setItemsX ??= SetItemsX;
        _moveTween = Tweens.To(_getItemsX, _setItemsX, 0f, SlideDuration).SetEase(Ease.InOutSine).SetLink(this);
    }

    protected override void LateUpdate()
    {
        var powerUp = _holdedPowerUp;
        if (IsGone(powerUp) || !(powerUp!.RemainingDuration > 0f)) return;
        ShowRemaining(powerUp);
    }

    /// <summary>Whole minutes and seconds, truncated, each at least two digits: 65 s is "01:05", 125 minutes "125:00".</summary>
    public static string FormatRemaining(float seconds)
    {
        var whole = WholeSeconds(seconds);
        var minutes = whole / 60;
        var rest = whole % 60;
        return TwoDigits(minutes) + ":" + TwoDigits(rest);
    }

    private void ShowRemaining(PowerUp powerUp)
    {
        var remaining = powerUp.RemainingDuration;
        if (remainingDurationRing is not null && !IsGone(remainingDurationRing))
        {
            var total = powerUp.ExpireDuration;
            remainingDurationRing.FillAmount = total > 0f ? remaining / total : 0f;
        }

        // The text changes once a second; only then is it formatted.
        var whole = WholeSeconds(remaining);
        if (whole == _shownSeconds || remainingDurationText is null || IsGone(remainingDurationText)) return;
        _shownSeconds = whole;
        remainingDurationText.Value = FormatRemaining(remaining);
    }

    private static int WholeSeconds(float seconds) =>
        seconds > 0f && float.IsFinite(seconds) ? (int)MathF.Min(seconds, int.MaxValue) : 0;

    private static string TwoDigits(int value) =>
        value <= 9 ? "0" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private float GetItemsX() => powerUpInfoHolderItemsRect is { } r && !IsGone(r) ? r.AnchoredPosition.X : 0f;

    private void SetItemsX(float x)
    {
        if (powerUpInfoHolderItemsRect is { } r && !IsGone(r)) r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);
    }
}
