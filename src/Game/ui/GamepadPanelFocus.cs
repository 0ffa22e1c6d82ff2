using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// A gamepad works the top open window: its buttons take the focus, the d-pad and the left stick move it,
/// and A presses the focused one (B and Start are the panel keys'). The focus shows only while the pad is
/// the device in use; a mouse press or a steering key hides it again.
/// </summary>
public class GamepadPanelFocus : Component
{
    /// <summary>How far the stick must lean to count as a push toward a neighbour.</summary>
    public float stickThreshold = 0.5f;

    /// <summary>A held push repeats after this long, then every <see cref="repeatInterval"/> (real seconds: the pause stops game time).</summary>
    public float repeatDelay = 0.4f;

    public float repeatInterval = 0.15f;

    private readonly List<Selectable> _found = new();
    private readonly List<Selectable> _buttons = new();
    private readonly List<Selectable> _choices = new();
    private Panel? _panel;
    private Vector2 _lastFocusCenter;
    private UiDirection? _held;
    private float _repeatTimer;
    private bool _stickLatched;

    protected override void OnDisable()
    {
        var world = SceneObject.World;
        if (world is not null) Release(UiSystem.For(world).Focus);
    }

    protected override void Update()
    {
        var world = SceneObject.World;
        var ui = UIManager.Instance;
        if (world is null) return;
        var input = world.Input;
        var focus = UiSystem.For(world).Focus;
        TrackDevice(input, focus);

        var panel = ui is null ? null : TopWindow(ui);
        if (panel is null)
        {
            Release(focus);
            return;
        }

        CollectButtons(panel);
        if (_buttons.Count == 0)
        {
            // Nothing to press (a notice, a window still fading in): the stick keeps walking.
            Release(focus);
            return;
        }

        var opened = panel != _panel;
        if (opened)
        {
            _panel = panel;
            focus.TakesPad = true;
            // A stick still leaning from walking into the window is not a push toward a button.
            _stickLatched = Leaning(input.GamepadStick);
            _held = null;
            focus.Set(FirstChoice());
        }
        else if (focus.Focused is not { } current || !_buttons.Contains(current))
        {
            // The focused button went away (bought out, hidden): the nearest one takes over.
            focus.Set(Nearest(_lastFocusCenter));
        }

        if (ReadPush(input) is { } direction) focus.Move(direction, _buttons);
        if (input.WasKeyPressed(Key.GamepadA)) focus.Submit();
        if (focus.Focused is { } focused) _lastFocusCenter = Center(focused.UiRect.GetScreenRect());
    }

    /// <summary>The window on top, if it is one a player works (not the HUD, a curtain, a lock or a tutorial hint).</summary>
    private static Panel? TopWindow(UIManager ui)
    {
        var top = ui.LastShownPanel;
        if (top is null || IsGone(top) || !top.isOpen || !top.SceneObject.ActiveInHierarchy) return null;
        return top.panelType is PanelType.Game or PanelType.Fade or PanelType.Loading or PanelType.LockUI or PanelType.Tutorial ? null : top;
    }

    /// <summary>The first button in reading order that is not the window's way out (B is for that), else the way out.</summary>
    private Selectable? FirstChoice()
    {
        if (_panel is PlanetSelectionPanel { FirstFocus: { } here } && _buttons.Contains(here)) return here;
        _choices.Clear();
        foreach (var button in _buttons)
        {
            var name = button.SceneObject.Name;
            if (name != PanelKeys.CloseButtonName && name != PanelKeys.NoThanksButtonName) _choices.Add(button);
        }

        var first = UiFocus.FirstInReadingOrder(_choices.Count > 0 ? _choices : _buttons);
        _choices.Clear();
        return first;
    }

    private void Release(UiFocus focus)
    {
        _panel = null;
        _held = null;
        _buttons.Clear();
        focus.TakesPad = false;
        focus.Clear();
    }

    private void TrackDevice(InputState input, UiFocus focus)
    {
        if (input.PointerPressed || input.WasKeyPressed(Key.W) || input.WasKeyPressed(Key.A) || input.WasKeyPressed(Key.S) ||
            input.WasKeyPressed(Key.D) || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Left) ||
            input.WasKeyPressed(Key.Right))
        {
            focus.IsVisible = false;
            return;
        }

        if (Leaning(input.GamepadStick) || input.WasKeyPressed(Key.GamepadA) || input.WasKeyPressed(Key.GamepadB) ||
            input.WasKeyPressed(Key.GamepadStart) || input.WasKeyPressed(Key.GamepadUp) || input.WasKeyPressed(Key.GamepadDown) ||
            input.WasKeyPressed(Key.GamepadLeft) || input.WasKeyPressed(Key.GamepadRight))
            focus.IsVisible = true;
    }

    private void CollectButtons(Panel panel)
    {
        _buttons.Clear();
        panel.SceneObject.GetComponentsInChildren(_found);
        foreach (var selectable in _found)
        {
            if (selectable is Button or Toggle && selectable.IsInteractable()) _buttons.Add(selectable);
        }

        _found.Clear();
    }

    /// <summary>A d-pad press, or the stick's push: once when it leans, again after the repeat delay while it stays.</summary>
    private UiDirection? ReadPush(InputState input)
    {
        if (input.WasKeyPressed(Key.GamepadUp)) return UiDirection.Up;
        if (input.WasKeyPressed(Key.GamepadDown)) return UiDirection.Down;
        if (input.WasKeyPressed(Key.GamepadLeft)) return UiDirection.Left;
        if (input.WasKeyPressed(Key.GamepadRight)) return UiDirection.Right;

        var stick = input.GamepadStick;
        if (!Leaning(stick))
        {
            _stickLatched = false;
            _held = null;
            return null;
        }

        if (_stickLatched) return null;
        var direction = MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
            ? stick.Y > 0f ? UiDirection.Up : UiDirection.Down
            : stick.X > 0f ? UiDirection.Right : UiDirection.Left;
        if (direction != _held)
        {
            _held = direction;
            _repeatTimer = repeatDelay;
            return direction;
        }

        _repeatTimer -= Time.UnscaledDeltaTime;
        if (_repeatTimer > 0f) return null;
        _repeatTimer += repeatInterval;
        return direction;
    }

    private bool Leaning(Vector2 stick) => stick.LengthSquared() >= stickThreshold * stickThreshold;

    private Selectable? Nearest(Vector2 point)
    {
        Selectable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var button in _buttons)
        {
            var distance = Vector2.DistanceSquared(Center(button.UiRect.GetScreenRect()), point);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = button;
        }

        return best;
    }

    private static Vector2 Center(Rect r) => new(r.X + 0.5f * r.Width, r.Y + 0.5f * r.Height);
}
