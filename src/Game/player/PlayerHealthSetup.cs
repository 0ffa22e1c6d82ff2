using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Puts the astronaut's health on it with its design values: 100 health, a small bar over its head that only
/// shows after hits, and the screen's red flash and death fade (laid over the game screen when there is one).
/// </summary>
public static class PlayerHealthSetup
{
    public const float MaxHealth = PlayerDamageController.DefaultMaxHealth;

    /// <summary>Just over the helmet, under the bag's amount label.</summary>
    public static readonly Vector3 BarOffset = new(0f, 1.98f, 0f);

    public const float BarWidth = 0.9f;

    public static readonly Color HitFlashColor = new(0.85f, 0.05f, 0.05f, 0f);
    public static readonly Color DeathFadeColor = new(0f, 0f, 0f, 0f);

    public static PlayerDamageController AddTo(SceneObject astronaut, SceneObject? screen)
    {
        ArgumentNullException.ThrowIfNull(astronaut);
        var existing = astronaut.GetComponent<PlayerDamageController>();
        if (existing is not null) return existing;

        var bar = HealthBarContent.AddTo(astronaut, BarOffset, BarWidth, HealthBarContent.AstronautFill, canFade: true);
        var health = astronaut.AddComponent(new PlayerDamageController { maxHealth = MaxHealth, healthBarController = bar });

        Image? flash = null;
        Image? fade = null;
        if (screen is not null)
        {
            flash = Overlay(screen, "HitFlash", HitFlashColor);
            fade = Overlay(screen, "DeathFade", DeathFadeColor);
        }

        astronaut.AddComponent(new PlayerDamageFeedback { hitFlashImage = flash, deathFadeImage = fade });
        return health;
    }

    /// <summary>A full-screen colour that lets the pointer through.</summary>
    private static Image Overlay(SceneObject screen, string name, Color color)
    {
        var rect = Rect(name, screen, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetFullScreen();
        return rect.SceneObject.AddComponent(new Image { Color = color, RaycastTarget = false });
    }
}
