using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>One resource counter: an icon and the amount as plain integer text.</summary>
public class CurrencyAmountHolder : Component
{
    public CurrencyAmountHolderID holderID;
    public Text? currencyAmountText;
    public Image? currencyImage;

    private Color _initialTextColor;
    private Vector2 _initialTextPosition;
    private Tween? _textAnimation;
    private bool _isAnimating;
    private bool _isInitialized;
    private bool _hasShownAmount;
    private int _shownAmount;

    public CurrencyAmountHolderID HolderID => holderID;

    public bool IsAnimating => _isAnimating;

    public Image? CurrencyImage => currencyImage;

    /// <summary>The amount now on the counter, if one has been set.</summary>
    public int? ShownAmount => _hasShownAmount ? _shownAmount : null;

    protected override void Awake()
    {
        if (!IsGone(currencyAmountText))
        {
            _initialTextColor = currencyAmountText!.Color;
            _initialTextPosition = currencyAmountText.UiRect.AnchoredPosition;
        }

        _isInitialized = true;
    }

    /// <summary>Shows the amount; the text is only rebuilt when the amount differs from the one shown.</summary>
    public void SetAmount(int amount)
    {
        if (_hasShownAmount && _shownAmount == amount) return;
        if (IsGone(currencyAmountText)) return;
        currencyAmountText!.SetNumber(amount);
        _shownAmount = amount;
        _hasShownAmount = true;
    }

    /// <summary>Stops any text animation and puts the text back as it woke up.</summary>
    public void ResetHolder()
    {
        if (!_isInitialized) return;
        _textAnimation?.Kill();
        _textAnimation = null;
        if (!IsGone(currencyAmountText))
        {
            currencyAmountText!.UiRect.Scale = Vector2.One;
            currencyAmountText.Color = _initialTextColor;
        }

        _isAnimating = false;
    }

    /// <summary>Where the text sat when the counter woke up, for animations that move it.</summary>
    internal Vector2 InitialTextPosition => _initialTextPosition;
}
