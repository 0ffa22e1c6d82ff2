using System.Numerics;

namespace Domeworks.Engine.UI;

public enum UiDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Which button a gamepad works: one focused widget (a button or a check box), moved between candidates by
/// direction and pressed on request. Whoever owns the open window hands in its candidates; the front end
/// draws a ring around <see cref="Focused"/> while <see cref="IsVisible"/> says the pad is in use.
/// </summary>
public sealed class UiFocus
{
    private Selectable? _focused;

    /// <summary>The focused widget; none once it is destroyed or hidden.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false, IsActiveAndEnabled: true } ? _focused : null;

    /// <summary>The pad is the device in use, so the focus is shown.</summary>
    public bool IsVisible { get; set; }

    /// <summary>A window is open and the pad works it: the stick moves the focus, not the player.</summary>
    public bool TakesPad { get; set; }

    /// <summary>Focuses <paramref name="selectable"/> and scrolls it into view when it sits in a scroll view.</summary>
    public void Set(Selectable? selectable)
    {
        _focused = selectable;
        if (selectable is null || selectable.IsDestroyed) return;
        var scroll = selectable.SceneObject.GetComponentInParent<ScrollView>();
        if (scroll is not null && scroll.IsActiveAndEnabled) scroll.ScrollIntoView(selectable.UiRect);
    }

    public void Clear() => _focused = null;

    /// <summary>Moves to the nearest candidate in <paramref name="direction"/>; false (focus kept) when there is none.</summary>
    public bool Move(UiDirection direction, IReadOnlyList<Selectable> candidates)
    {
        var from = Focused;
        if (from is null)
        {
            var first = FirstInReadingOrder(candidates);
            Set(first);
            return first is not null;
        }

        var next = FindNeighbour(from, candidates, direction);
        if (next is null) return false;
        Set(next);
        return true;
    }

    /// <summary>Presses the focused button or check box as a click would; false when nothing is focused or it is switched off.</summary>
    public bool Submit()
    {
        switch (Focused)
        {
            case Button button when button.IsInteractable():
                button.Click();
                return true;
            case Toggle toggle when toggle.IsInteractable():
                toggle.Click();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Top row first, left to right within a row (rows are centres within half a height of each other).</summary>
    public static Selectable? FirstInReadingOrder(IReadOnlyList<Selectable> candidates)
    {
        Selectable? best = null;
        var bestRect = default(Rect);
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            var rect = candidate.UiRect.GetScreenRect();
            if (best is null)
            {
                best = candidate;
                bestRect = rect;
                continue;
            }

            var rowTolerance = 0.5f * MathF.Min(rect.Height, bestRect.Height);
            var dy = Center(rect).Y - Center(bestRect).Y;
            var higher = dy > rowTolerance;
            var sameRowLeft = MathF.Abs(dy) <= rowTolerance && Center(rect).X < Center(bestRect).X;
            if (!higher && !sameRowLeft) continue;
            best = candidate;
            bestRect = rect;
        }

        return best;
    }

    /// <summary>
    /// The candidate whose centre lies ahead in the direction (within a cone of twice as far sideways as
    /// ahead), weighing sideways distance twice as much as the distance ahead, so a button straight below
    /// wins over a nearer one off to the side.
    /// </summary>
    public static Selectable? FindNeighbour(Selectable from, IReadOnlyList<Selectable> candidates, UiDirection direction)
    {
        var origin = Center(from.UiRect.GetScreenRect());
        var axis = direction switch
        {
            UiDirection.Up => Vector2.UnitY,
            UiDirection.Down => -Vector2.UnitY,
            UiDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        var side = new Vector2(axis.Y, -axis.X);

        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate == from) continue;
            var offset = Center(candidate.UiRect.GetScreenRect()) - origin;
            var ahead = Vector2.Dot(offset, axis);
            var sideways = MathF.Abs(Vector2.Dot(offset, side));
            // Only what lies within a wide cone ahead: up from a button never lands far off to the side.
            if (ahead <= 0.5f || sideways > 2f * ahead) continue;
            var score = ahead + 2f * sideways;
            if (score >= bestScore) continue;
            bestScore = score;
            best = candidate;
        }

        return best;
    }

    private static Vector2 Center(Rect r) => new(r.X + 0.5f * r.Width, r.Y + 0.5f * r.Height);
}
