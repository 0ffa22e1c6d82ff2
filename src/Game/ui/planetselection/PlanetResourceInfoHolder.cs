/*
 * Writes a sprite key and a whole number into an icon and a label, passing over either one that is
 * unassigned or gone, with digits independent of the player's locale.
 */
using System.Globalization;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>A resource icon with an amount beside it.</summary>
public class PlanetResourceInfoHolder : Component
{
    public Image? resourceImage;
    public Text? exchangeAmountText;

    public void Initialize(string? sprite, int exchangeAmount)
    {
        if (resourceImage is not null && !IsGone(resourceImage)) resourceImage.Sprite = sprite;
        if (exchangeAmountText is not null && !IsGone(exchangeAmountText)) exchangeAmountText.Value = exchangeAmount.ToString(CultureInfo.InvariantCulture);
    }
}
