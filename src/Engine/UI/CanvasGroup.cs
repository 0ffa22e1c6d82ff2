namespace Domeworks.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its drawn alpha is multiplied by <see cref="Alpha"/> (nested groups
/// multiply), widgets below take no input unless every group above is <see cref="Interactable"/>, and the
/// pointer passes through the subtree when <see cref="BlocksRaycasts"/> is off. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every active group on <paramref name="obj"/> and above lets its widgets take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return false;
            }
        }

        return true;
    }
}

/// <summary>Clips everything below this object to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : UiBehaviour
{
}
