using System.Numerics;

namespace Domeworks.Engine.UI;

/// <summary>Common anchor and pivot points (x right, y up).</summary>
public static class UiAnchor
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

/// <summary>
/// The layout rectangle of a widget object. Anchors are fractions of the parent rectangle; the pivot is a
/// fraction of this one; <see cref="AnchoredPosition"/> (pivot from the anchor point) and
/// <see cref="SizeDelta"/> (size beyond the anchor span) are in canvas units, which the canvas scales to
/// pixels. The object's Transform.LocalScale (x, y) scales the rectangle about its pivot and everything
/// under it. Layout flows down from the canvas and is cached until this object, an ancestor or the canvas
/// changes.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = UiAnchor.Center;
    private Vector2 _anchorMax = UiAnchor.Center;
    private Vector2 _pivot = UiAnchor.Center;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _hasLayout;
    private int _layoutVersion;
    private int _layoutCanvasStamp;
    private UiCanvas? _canvas;
    private Rect _rect;
    private Vector2 _unitScale;
    private Vector2 _parentUnitScale;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The x and y of the object's Transform.LocalScale. Mirroring is not supported (signs are ignored).</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The canvas this rectangle is laid out in (the nearest one on this object or above).</summary>
    public UiCanvas? Canvas
    {
        get
        {
            EnsureLayout();
            return _canvas;
        }
    }

    /// <summary>Screen pixels per canvas unit here (canvas scale times the scales on the way down).</summary>
    public Vector2 UnitScale
    {
        get
        {
            EnsureLayout();
            return _unitScale;
        }
    }

    /// <summary>The pixels per unit of the parent, in which <see cref="AnchoredPosition"/> is measured.</summary>
    public Vector2 ParentUnitScale
    {
        get
        {
            EnsureLayout();
            return _parentUnitScale;
        }
    }

    /// <summary>Where this rectangle is on the screen, in pixels, y up.</summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        return _rect;
    }

    public bool Contains(Vector2 screenPointYUp) => GetScreenRect().Contains(screenPointYUp);

    /// <summary>Stretches over the whole parent rectangle (the screen, directly under a canvas).</summary>
    public void SetFullScreen() => SetStretch(0f, 0f, 0f, 0f);

    /// <summary>Stretches over the parent with insets in canvas units from each edge.</summary>
    public void SetStretch(float left, float bottom, float right, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = UiAnchor.Center;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>A fixed-size rectangle pinned to one point of the parent.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    protected internal override void OnEnable() => Invalidate();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Invalidate();
    }

    /// <summary>
    /// Rewriting the local position bumps the version of this transform and every one below it, which is
    /// exactly the set of cached rectangles that just went stale.
    /// </summary>
    internal void Invalidate()
    {
        _hasLayout = false;
        var owner = SceneObject;
        if (owner is null) return;
        owner.Transform.LocalPosition = owner.Transform.LocalPosition;
    }

    private void EnsureLayout()
    {
        var version = Transform.Version;
        if (_hasLayout && version == _layoutVersion && _canvas is not null && !_canvas.IsDestroyed &&
            _canvas.LayoutStamp == _layoutCanvasStamp)
            return;

        _canvas = SceneObject.GetComponentInParent<UiCanvas>();
        Compute();
        _layoutVersion = version;
        _layoutCanvasStamp = _canvas?.LayoutStamp ?? 0;
        _hasLayout = true;
    }

    private void Compute()
    {
        if (_canvas is not null && _canvas.SceneObject == SceneObject)
        {
            _rect = _canvas.ScreenRect;
            _unitScale = _parentUnitScale = new Vector2(_canvas.ScaleFactor);
            return;
        }

        Rect parent;
        Vector2 unit;
        var parentRect = FindParentRect();
        if (parentRect is not null)
        {
            parent = parentRect.GetScreenRect();
            unit = parentRect.UnitScale;
        }
        else if (_canvas is not null)
        {
            parent = _canvas.ScreenRect;
            unit = new Vector2(_canvas.ScaleFactor);
        }
        else
        {
            // Not under a canvas: lay out against the screen at one pixel per unit.
            var (w, h) = UiCanvas.ScreenSize(SceneObject.World);
            parent = new Rect(0f, 0f, w, h);
            unit = Vector2.One;
        }

        var anchorLow = parent.Min + _anchorMin * parent.Size;
        var anchorHigh = parent.Min + _anchorMax * parent.Size;
        var span = anchorHigh - anchorLow;
        var pivotPoint = anchorLow + span * _pivot + _anchoredPosition * unit;
        var scale = Vector2.Abs(Scale);
        var size = Vector2.Max(Vector2.Zero, (span + _sizeDelta * unit) * scale);
        var min = pivotPoint - size * _pivot;

        _rect = new Rect(min.X, min.Y, size.X, size.Y);
        _parentUnitScale = unit;
        _unitScale = unit * scale;
    }

    /// <summary>The nearest rectangle above; a canvas object without one ends the search.</summary>
    private UiRect? FindParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<UiRect>();
            if (rect is not null) return rect;
            if (t.SceneObject.GetComponent<UiCanvas>() is not null) return null;
        }

        return null;
    }
}
