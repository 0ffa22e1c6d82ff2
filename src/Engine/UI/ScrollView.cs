using System.Numerics;

namespace Domeworks.Engine.UI;

/// <summary>
/// Vertical scrolling of a tall <see cref="Content"/> rectangle inside a <see cref="Viewport"/> (this
/// object's own rectangle when unset), which clips it. A drag that starts anywhere over it scrolls, also
/// when it starts on a button in the content once the pointer has moved past the drag threshold; the
/// content never leaves the viewport's span.
/// </summary>
public sealed class ScrollView : UiBehaviour
{
    private UiRect? _viewport;

    public UiRect? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    /// <summary>The scrolled rectangle, normally a child of the viewport anchored to its top.</summary>
    public UiRect? Content { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>How far one notch of the mouse wheel scrolls, in canvas units.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>True between the start of a drag on this view and the pointer's release.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>1 with the content's top at the viewport's top, 0 scrolled to the bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var offset, out var range) || range <= 0f) return 1f;
            return 1f - Math.Clamp(offset / range, 0f, 1f);
        }
        set
        {
            if (!TryMeasure(out _, out var range)) return;
            var t = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            ScrollTo((1f - t) * range);
        }
    }

    /// <summary>How far the content is scrolled, in pixels from the top.</summary>
    public float ScrollOffset => TryMeasure(out var offset, out _) ? offset : 0f;

    /// <summary>Scrolls by screen pixels; positive brings lower content into view (as dragging up does).</summary>
    public void ScrollBy(float pixels)
    {
        if (TryMeasure(out var offset, out _) && float.IsFinite(pixels)) ScrollTo(offset + pixels);
    }

    /// <summary>Scrolls the least that brings <paramref name="target"/> (a rectangle in the content) fully into view.</summary>
    public void ScrollIntoView(UiRect target)
    {
        if (target.IsDestroyed) return;
        var view = (_viewport is { IsDestroyed: false } ? _viewport : UiRect).GetScreenRect();
        var rect = target.GetScreenRect();
        // Taller than the view: its top wins.
        if (rect.YMax > view.YMax || rect.Height > view.Height) ScrollBy(view.YMax - rect.YMax);
        else if (rect.Y < view.Y) ScrollBy(view.Y - rect.Y);
    }

    /// <summary>Turns of the wheel over the view; positive (away from the player) brings upper content into view.</summary>
    public void ScrollByWheel(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f) return;
        ScrollBy(-notches * WheelStep * UiRect.UnitScale.Y);
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void Awake()
    {
        base.Awake();
        EnsureMask();
    }

    /// <summary>Content can shrink or grow at any time; keep it inside the range.</summary>
    protected internal override void LateUpdate()
    {
        if (!IsDragging && TryMeasure(out var offset, out var range) && (offset < -0.01f || offset > range + 0.01f)) ScrollTo(offset);
    }

    protected internal override void OnDisable() => IsDragging = false;

    private void ScrollTo(float offset)
    {
        var content = Content;
        if (content is null || !TryMeasure(out var current, out var range)) return;
        var target = Math.Clamp(offset, 0f, range);
        var unit = content.ParentUnitScale.Y;
        if (unit <= 0f || target == current) return;
        var position = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(position.X, position.Y + (target - current) / unit);
    }

    /// <summary>Offset: how far the content's top sits above the viewport's top. Range: how far it may.</summary>
    private bool TryMeasure(out float offset, out float range)
    {
        offset = range = 0f;
        var content = Content;
        if (content is null || content.IsDestroyed) return false;
        var view = (_viewport is { IsDestroyed: false } ? _viewport : UiRect).GetScreenRect();
        var rect = content.GetScreenRect();
        offset = rect.YMax - view.YMax;
        range = MathF.Max(0f, rect.Height - view.Height);
        return true;
    }

    private void EnsureMask()
    {
        var target = _viewport ?? (SceneObject is null ? null : UiRect);
        if (target is not null && !target.IsDestroyed && target.SceneObject.GetComponent<RectMask>() is null)
            target.SceneObject.AddComponent<RectMask>();
    }
}
