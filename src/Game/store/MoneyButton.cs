/*
 * Switches the button's usability together with its sprite and colour; the caller decides whether
 * the player can afford the price.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager.Utilities;

/// <summary>Pay-with-money button; greyed out while the player cannot afford it.</summary>
public class MoneyButton : ButtonWithTexts
{
    public string? normalButtonSprite;
    public string? grayedOutButtonSprite;
    public Color normalButtonColor = StoreButtonsUi.MoneyColor;
    public Color grayedOutButtonColor = StoreButtonsUi.GreyedColor;

    public void SetInteractable(bool value)
    {
        if (button is null || IsGone(button)) return;
        // Set before the image is looked up, so a button without an Image is still enabled or
        // disabled.
        button.Interactable = value;
        var image = button.GetComponent<Image>();
        if (image is null) return;
        var sprite = value ? normalButtonSprite : grayedOutButtonSprite;
        // Without a sprite for this state the current one stays, and only the colour tells the
        // states apart.
        if (sprite is not null) image.Sprite = sprite;
        image.Color = value ? normalButtonColor : grayedOutButtonColor;
    }
}
