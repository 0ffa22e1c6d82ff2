using System.Numerics;
using System.Runtime.CompilerServices;

namespace Domeworks.Engine.UI;

/// <summary>
/// One graphic to draw: its screen rectangle (pixels, y up), the product of the canvas-group alphas above
/// it, its colour with that alpha applied, the pixels per canvas unit (for font sizes), and the clip
/// rectangle when a mask above it applies.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, float Alpha, Color Color, float Scale, Rect Clip, bool IsClipped);

/// <summary>
/// The widgets of one world: the active canvases, the draw list for the front end, hit testing for "is the
/// pointer over UI", and pointer routing into buttons, toggles, sliders and scroll views once a frame,
/// after tweens. Created on first use and answers the world's <see cref="InputState.PointerOverUiTest"/>.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<World, UiSystem> Systems = new();

    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();
    private long _nextSequence;

    private bool _pointerDown;
    private Vector2 _pressPosition;
    private Selectable? _pressed;
    private ScrollView? _scrollCandidate;
    private ScrollView? _scrolling;

    private UiSystem(World world)
    {
        _world = world;
        world.AfterTweens += ProcessInput;
        world.Input.PointerOverUiTest = IsPointerOver;
    }

    /// <summary>A button or toggle was clicked, by the pointer or by code.</summary>
    public event Action<Selectable>? Clicked;

    internal void RaiseClicked(Selectable selectable)
    {
        var handlers = Clicked;
        if (handlers is null) return;
        try
        {
            handlers(selectable);
        }
        catch (Exception ex)
        {
            _world.Report(ex, "UI click listener");
        }
    }

    public static UiSystem For(World world) => Systems.GetValue(world, static w => new UiSystem(w));

    public static UiSystem Current => For(World.Current);

    public World World => _world;

    /// <summary>How far (pixels) a press on a button must travel before a scroll view under it takes the drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enabled canvases, lowest sort order first.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The list as last built by <see cref="BuildDrawList"/>.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    /// <summary>The gamepad's focus over the open window's buttons.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>The widget holding the current press, if any.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>
    /// Every enabled graphic under an active object, back to front: canvases by sort order, then depth first
    /// with parents before children and components in their order. Refills one list; call once per drawn frame.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _drawList.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (IsRootCanvas(canvas)) Collect(canvas.SceneObject, 1f, default, false);
        }

        return _drawList;
    }

    /// <summary>The top-most raycast-target graphic under the point whose canvas groups let the pointer hit it.</summary>
    public Graphic? Raycast(Vector2 screenPointYUp)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!IsRootCanvas(canvas)) continue;
            var hit = HitTest(canvas.SceneObject, screenPointYUp, default, false);
            if (hit is not null) return hit;
        }

        return null;
    }

    public bool IsPointerOver(Vector2 screenPointYUp) => Raycast(screenPointYUp) is not null;

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_nextSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    // ----- drawing and hit testing -----

    private void Collect(SceneObject obj, float alpha, Rect clip, bool clipped)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            var rect = graphic.UiRect;
            var color = graphic.Color;
            _drawList.Add(new UiDrawItem(graphic, rect.GetScreenRect(), alpha, color.WithAlpha(color.A * alpha),
                rect.UnitScale.Y, clip, clipped));
        }

        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        NarrowClip(obj, ref clip, ref clipped);
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, alpha, clip, clipped);
    }

    /// <summary>The same walk as drawing, front to back, stopping at the first hit.</summary>
    private static Graphic? HitTest(SceneObject obj, Vector2 point, Rect clip, bool clipped)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        }

        var children = obj.Transform.Children;
        if (children.Count > 0)
        {
            var childClip = clip;
            var childClipped = clipped;
            NarrowClip(obj, ref childClip, ref childClipped);
            if (!childClipped || childClip.Contains(point))
            {
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    var hit = HitTest(children[i].SceneObject, point, childClip, childClipped);
                    if (hit is not null) return hit;
                }
            }
        }

        if (clipped && !clip.Contains(point)) return null;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic &&
                graphic.UiRect.Contains(point))
                return graphic;
        }

        return null;
    }

    private static void NarrowClip(SceneObject obj, ref Rect clip, ref bool clipped)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not RectMask { IsActiveAndEnabled: true } mask) continue;
            var rect = mask.UiRect.GetScreenRect();
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }
    }

    /// <summary>A canvas under another canvas is drawn as part of that one.</summary>
    private static bool IsRootCanvas(UiCanvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true }) return false;
        }

        return true;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always already in order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    // ----- pointer routing -----

    private void ProcessInput()
    {
        var input = _world.Input;
        if (input.ScrollWheel != 0f) RouteWheel(input.PointerPosition, input.ScrollWheel);
        if (!_pointerDown && !input.PointerPressed) return;
        var position = input.PointerPosition;
        try
        {
            if (input.PointerPressed) BeginPress(position);
            else if (input.PointerHeld) ContinuePress(position);
            if (input.PointerReleased || !input.PointerHeld) EndPress(position);
        }
        catch (Exception ex)
        {
            CancelPress();
            _world.Report(ex, "UI input");
        }
    }

    /// <summary>The wheel scrolls the nearest scroll view under the pointer, pressed or not.</summary>
    private void RouteWheel(Vector2 position, float notches)
    {
        try
        {
            var hit = Raycast(position);
            for (var t = hit?.Transform; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not ScrollView { IsActiveAndEnabled: true } view) continue;
                    if (view.IsInteractable()) view.ScrollByWheel(notches);
                    return;
                }
            }
        }
        catch (Exception ex)
        {
            _world.Report(ex, "UI input");
        }
    }

    private void BeginPress(Vector2 position)
    {
        CancelPress();
        _pointerDown = true;
        _pressPosition = position;
        var hit = Raycast(position);
        if (hit is null) return;

        Selectable? selectable = null;
        var foundSelectable = false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Selectable { IsActiveAndEnabled: true } s when !foundSelectable:
                        selectable = s;
                        foundSelectable = true;
                        break;
                    case ScrollView { IsActiveAndEnabled: true } view when _scrollCandidate is null:
                        _scrollCandidate = view;
                        break;
                }
            }
        }

        // The nearest widget takes the press; when it cannot be used the press is simply swallowed.
        if (selectable is not null && selectable.IsInteractable())
        {
            _pressed = selectable;
            selectable.PointerDown(position);
        }

        if (_pressed is { TakesDrag: true } || _scrollCandidate?.IsInteractable() != true) _scrollCandidate = null;
    }

    private void ContinuePress(Vector2 position)
    {
        if (_scrolling is not null)
        {
            if (_scrolling.IsInteractable()) _scrolling.ScrollBy(_world.Input.PointerDelta.Y);
            return;
        }

        if (_scrollCandidate is not null && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            // The drag was meant for the list, not for the button it started on.
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = null;
            _scrolling = _scrollCandidate;
            _scrollCandidate = null;
            _scrolling.IsDragging = true;
            _scrolling.ScrollBy(position.Y - _pressPosition.Y);
            return;
        }

        var pressed = _pressed;
        if (pressed is null) return;
        if (!pressed.IsActiveAndEnabled)
        {
            CancelPress();
            return;
        }

        pressed.PointerDrag(position, !pressed.TakesDrag && IsOver(pressed, position));
    }

    private void EndPress(Vector2 position)
    {
        var pressed = _pressed;
        var over = pressed is { IsActiveAndEnabled: true } && IsOver(pressed, position);
        CancelPress();
        if (pressed is { IsActiveAndEnabled: true }) pressed.PointerUp(position, over);
    }

    private void CancelPress()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        if (_scrolling is not null) _scrolling.IsDragging = false;
        _pressed = null;
        _scrolling = null;
        _scrollCandidate = null;
        _pointerDown = false;
    }

    /// <summary>Whether the top-most hit at the point belongs to <paramref name="selectable"/> (its object or below).</summary>
    private bool IsOver(Selectable selectable, Vector2 point)
    {
        var hit = Raycast(point);
        if (hit is null) return false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsActiveAndEnabled: true } s) return s == selectable;
            }
        }

        return false;
    }
}
