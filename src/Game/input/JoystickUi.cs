using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.InputManagers;

/// <summary>The joystick's two widgets, as <see cref="JoystickUi.Build"/> made them.</summary>
public readonly record struct JoystickWidgets(SceneObject Root, Image Ring, Image Knob);

/// <summary>
/// Builds the joystick's ring and knob under a UI parent. The manager moves them to the touch in screen
/// pixels, so the parent may be any full-screen rectangle (or the canvas itself).
/// </summary>
public static class JoystickUi
{
    public const string RingSpriteKey = "ui/joystick-ring";
    public const string KnobSpriteKey = "ui/joystick-knob";

    /// <summary>The knob's diameter as a share of the ring's radius.</summary>
    public const float KnobToRadius = 0.9f;

    /// <summary>The joystick never dims what is under it completely.</summary>
    public const float GroupAlpha = 0.85f;

    /// <summary>
    /// Adds the joystick under <paramref name="uiParent"/> (normally the game panel) as its last child, so it
    /// draws above the panel's widgets. <paramref name="radius"/> is in canvas units; with the game's canvas
    /// (matched to a 1080-unit height) it equals the manager's authored <c>joystickMaxDistance</c>.
    /// The widgets start invisible and never take the pointer.
    /// </summary>
    public static JoystickWidgets Build(SceneObject uiParent, float radius = 120f)
    {
        ArgumentNullException.ThrowIfNull(uiParent);
        if (!(radius > 0f) || !float.IsFinite(radius)) radius = 120f;

        var root = new SceneObject("Joystick", uiParent);
        root.AddComponent<UiRect>().SetFullScreen();
        root.AddComponent(new CanvasGroup { Alpha = GroupAlpha, Interactable = false, BlocksRaycasts = false });

        var ring = Widget(root, "JoystickBG", RingSpriteKey, radius * 2f);
        var knob = Widget(root, "Knob", KnobSpriteKey, radius * KnobToRadius);
        return new JoystickWidgets(root, ring, knob);
    }

    /// <summary>Builds the widgets and hands them to the manager in one go (the manager may already be awake).</summary>
    public static JoystickWidgets BuildFor(ContinuousDynamicJoystickInputManager manager, SceneObject uiParent)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var widgets = Build(uiParent, manager.AuthoredJoystickMaxDistance);
        manager.useJoystickImages = true;
        manager.SetJoystickImages(widgets.Ring, widgets.Knob);
        return widgets;
    }

    private static Image Widget(SceneObject parent, string name, string sprite, float size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().SetAnchored(UiAnchor.BottomLeft, UiAnchor.Center, Vector2.Zero, new Vector2(size, size));
        return obj.AddComponent(new Image
        {
            Sprite = sprite,
            Color = Color.White.WithAlpha(0f),
            PreserveAspect = true,
            RaycastTarget = false,
        });
    }
}
