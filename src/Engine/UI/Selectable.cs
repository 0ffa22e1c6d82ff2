using System.Numerics;

namespace Domeworks.Engine.UI;

/// <summary>
/// A widget the pointer works: it receives a press when the top-most graphic under the pointer is on its
/// object or below it. It needs a raycast-target graphic (usually its background image) to be hit at all.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that began on this widget is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself, active, and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Widgets that follow a held pointer keep the drag; a scroll view cannot take it over.</summary>
    internal virtual bool TakesDrag => false;

    internal virtual void PointerDown(Vector2 screenPoint) => IsPressed = true;

    internal virtual void PointerDrag(Vector2 screenPoint, bool over) => IsPressed = over;

    internal virtual void PointerUp(Vector2 screenPoint, bool over) => IsPressed = false;

    /// <summary>Tells the world's UI that this widget was clicked (sounds and the like listen there).</summary>
    protected void NotifyClicked()
    {
        if (SceneObject.World is { } world) UiSystem.For(world).RaiseClicked(this);
    }

    /// <summary>Overrides must call this: a hidden widget is not pressed.</summary>
    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A press and a release over the same button clicks it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>Clicks the button as the pointer would: only when it is interactable and active.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        NotifyClicked();
        var handlers = OnClick;
        if (handlers is not null) Guard(handlers, nameof(OnClick));
    }

    internal override void PointerUp(Vector2 screenPoint, bool over)
    {
        base.PointerUp(screenPoint, over);
        if (over) Click();
    }
}

/// <summary>A check box: a click flips <see cref="IsOn"/>; the optional check mark is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>Clicks the toggle as the pointer would: only when it is interactable and active.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        NotifyClicked();
        IsOn = !_isOn;
    }

    internal override void PointerUp(Vector2 screenPoint, bool over)
    {
        base.PointerUp(screenPoint, over);
        if (over) Click();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateCheckmark();
        var handlers = OnValueChanged;
        if (notify && handlers is not null) Guard(handlers, value, nameof(OnValueChanged));
    }

    private void UpdateCheckmark()
    {
        if (_checkmark is not null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }
}
