/*
 * Checks a slider's value rules and its pointer dragging. The constructor records every
 * OnValueChanged call in a list, so tests can compare which changes were announced, and in what
 * order, as well as the final value. Pointer positions are pixels on a track 200 px wide.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Slider _slider;
    private readonly List<float> _seen = new();

    public SliderTests()
    {
        // Track from x = 540 to 740 pixels.
        _slider = _scene.Selectable<Slider>("slider");
        _slider.OnValueChanged += _seen.Add;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// In whole-number mode the result must be a whole number inside the range: 0.5..2.5 allows 1
    /// and 2, so 0.5 gives 1 and 2.5 gives 2. No whole number fits 0.2..0.8, so the minimum is
    /// used. NaN ends at 0, and a reversed range still accepts 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(0.5f, 2.5f, true, 0.5f, 1f)]
    [InlineData(0.5f, 2.5f, true, 2.5f, 2f)]
    [InlineData(0.2f, 0.8f, true, 0.7f, 0.2f)]
    [InlineData(10f, 0f, false, 4f, 4f)]
    public void Value_is_clamped_and_rounded(float min, float max, bool whole, float input, float expected)
    {
        _slider.MinValue = min;
        _slider.MaxValue = max;
        _slider.WholeNumbers = whole;
        _slider.Value = input;
        Assert.Equal(expected, _slider.Value, 5);
    }

    [Fact]
    public void Changes_notify_once_and_quiet_sets_do_not()
    {
        _slider.MaxValue = 10f;
        _slider.Value = 5f;
        _slider.Value = 5f;
        _slider.SetValueWithoutNotify(7f);
        Assert.Equal(7f, _slider.Value);
        // Lowering the maximum below the current 7 pulls the value to 6, and that counts as a
        // change that notifies.
        _slider.MaxValue = 6f;
        Assert.Equal(new[] { 5f, 6f }, _seen);
    }

    [Fact]
    public void Dragging_follows_the_pointer_x_while_held()
    {
        var fill = _scene.Widget("fill", _slider.SceneObject).AddComponent<Image>();
        _slider.Fill = fill;
        _slider.MaxValue = 100f;
        _slider.WholeNumbers = true;

        // (590 - 540) / 200 is a quarter of the track, hence 25; x = 690 gives 75 in the same way.
        _scene.Press(new Vector2(590, 360));
        Assert.Equal(25f, _slider.Value);
        _scene.Move(new Vector2(690, 360));
        Assert.Equal(75f, _slider.Value);
        Assert.Equal(0.75f, fill.FillAmount, 5);
        // Off the track, above it and beyond its end: still held, so still following, clamped.
        _scene.Move(new Vector2(900, 600));
        Assert.Equal(100f, _slider.Value);
        _scene.Release(new Vector2(900, 600));
        // A second release with nothing held must be ignored; following it would give 10.
        _scene.Release(new Vector2(560, 360));
        Assert.Equal(100f, _slider.Value);
        Assert.Equal(new[] { 25f, 75f, 100f }, _seen);
    }

    [Fact]
    public void A_press_elsewhere_does_not_drag_it()
    {
        _slider.MaxValue = 100f;
        _scene.Press(new Vector2(100, 100));
        // Crossing the track with the pointer held is not enough: the press has to begin on the
        // slider, or x = 690 would set 75.
        _scene.Move(new Vector2(690, 360));
        _scene.Release(new Vector2(690, 360));
        Assert.Empty(_seen);
    }
}
