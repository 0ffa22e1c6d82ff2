using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// Parallax of the selection map: the background follows the scrolling by a fraction of it, never above
/// its starting place.
/// </summary>
public class PlanetSelectPanelBackgroundMover : Component
{
    public UiRect? backgroundRect;
    public ScrollView? scrollRect;

    /// <summary>Canvas units the background moves per whole normalised scroll.</summary>
    public float moveRatio = 0.1f;

    private Vector2 _lastScrollVal;

    protected override void OnEnable()
    {
        if (scrollRect is not null && !IsGone(scrollRect)) _lastScrollVal = ScrollValue(scrollRect);
    }

    /// <summary>The scroll view reports no changes of its own, so its position is compared once a frame.</summary>
    protected override void LateUpdate()
    {
        if (scrollRect is null || IsGone(scrollRect)) return;
        var value = ScrollValue(scrollRect);
        if (value != _lastScrollVal) OnScrollValueChanged(value);
    }

    /// <summary>The scroll view's normalised position changed to <paramref name="value"/>.</summary>
    public void OnScrollValueChanged(Vector2 value)
    {
        var distance = Vector2.Distance(_lastScrollVal, value);
        var sign = _lastScrollVal.Y - value.Y >= 0f ? 1f : -1f;
        if (backgroundRect is not null && !IsGone(backgroundRect))
        {
            var y = MathF.Min(0f, backgroundRect.AnchoredPosition.Y + sign * distance * moveRatio);
            backgroundRect.AnchoredPosition = new Vector2(0f, y);
        }

        _lastScrollVal = value;
    }

    /// <summary>The position the parallax starts from, for a view just reset.</summary>
    public void SetLastScrollValue(Vector2 value) => _lastScrollVal = value;

    private static Vector2 ScrollValue(ScrollView view) => new(0f, view.NormalizedPosition);
}
