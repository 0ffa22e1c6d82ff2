using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// The strip kept free along the bottom of the game screen for the banner advertisement. It catches the
/// pointer, so a tap on the banner never steers the astronaut; the advertisement gateway shows and hides it.
/// </summary>
public static class BannerAreaUi
{
    public const string Name = "BannerArea";

    /// <summary>Height on the 1920x1080 reference canvas.</summary>
    public const float Height = 100f;

    private static readonly Color StripColor = new(0.04f, 0.05f, 0.09f, 0.85f);

    /// <summary>Builds the (hidden) strip under <paramref name="gamePanel"/> and returns it.</summary>
    public static SceneObject Build(SceneObject gamePanel)
    {
        var rect = new SceneObject(Name, gamePanel).AddComponent<UiRect>();
        rect.AnchorMin = UiAnchor.BottomLeft;
        rect.AnchorMax = UiAnchor.BottomRight;
        rect.Pivot = UiAnchor.Bottom;
        rect.SizeDelta = new Vector2(0f, Height);
        rect.SceneObject.AddComponent(new Image { Color = StripColor });
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
