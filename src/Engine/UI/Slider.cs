using System.Numerics;

namespace Domeworks.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, left to right. Pressing on it jumps
/// to the pointer and the value follows the pointer's x while held.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Image? _fill;
    private UiRect? _handle;

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, _min);
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, _max);
            Set(_value, true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>Always within the range, and whole when <see cref="WholeNumbers"/> is set.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var low = MathF.Min(_min, _max);
            var range = MathF.Max(_min, _max) - low;
            return range > 0f ? (_value - low) / range : 0f;
        }
        set => Value = Lerp(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>An image whose fill amount shows the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>A rectangle whose x anchors move to the value.</summary>
    public UiRect? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    internal override bool TakesDrag => true;

    internal override void PointerDown(Vector2 screenPoint)
    {
        base.PointerDown(screenPoint);
        FollowPointer(screenPoint);
    }

    internal override void PointerDrag(Vector2 screenPoint, bool over)
    {
        // Pressed for the whole drag, even when the pointer wanders off the track.
        IsPressed = true;
        if (IsInteractable()) FollowPointer(screenPoint);
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        var rect = UiRect.GetScreenRect();
        if (rect.Width <= 0f) return;
        Value = Lerp(Math.Clamp((screenPoint.X - rect.X) / rect.Width, 0f, 1f));
    }

    private float Lerp(float t)
    {
        var low = MathF.Min(_min, _max);
        return low + (MathF.Max(_min, _max) - low) * t;
    }

    private void Set(float value, bool notify)
    {
        var clamped = Clamp(value);
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        var handlers = OnValueChanged;
        if (notify && handlers is not null) Guard(handlers, clamped, nameof(OnValueChanged));
    }

    private float Clamp(float value)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        if (float.IsNaN(value)) value = low;
        value = Math.Clamp(value, low, high);
        if (!_wholeNumbers) return value;
        value = MathF.Round(value, MidpointRounding.AwayFromZero);
        // Rounding must not leave a range with fractional ends; a range holding no whole number keeps its low end.
        var wholeLow = MathF.Ceiling(low);
        var wholeHigh = MathF.Floor(high);
        return wholeLow <= wholeHigh ? Math.Clamp(value, wholeLow, wholeHigh) : low;
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (_fill is not null && !_fill.IsDestroyed) _fill.FillAmount = t;
        if (_handle is not null && !_handle.IsDestroyed)
        {
            _handle.AnchorMin = new Vector2(t, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(t, _handle.AnchorMax.Y);
        }
    }
}
