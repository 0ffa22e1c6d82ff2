/*
 * Checks how buttons and a toggle turn pointer input into clicks, on a UiScene driven through
 * Press, Move, Release, Tap and Frame. xUnit builds a new instance for every test and data row, so
 * the scene, the button and the click counter start afresh each time. The handler added in the
 * constructor counts clicks, and the tests compare that count, or IsPressed, with what the pointer
 * did.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private static readonly Vector2 Inside = UiScene.Center;
    /// <summary>
    /// Lands on (700, 390), still within the button's 200×100 px around (640, 360), so a click does
    /// not need press and release at the same point.
    /// </summary>
    private static readonly Vector2 AlsoInside = UiScene.Center + new Vector2(60, 30);
    private static readonly Vector2 Outside = new(100, 100);

    private readonly UiScene _scene = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _button = _scene.Selectable<Button>("button");
        _button.OnClick += () => _clicks++;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Rows are static and cannot reach a scene, so each carries a callback that changes the
    /// instance under test before the tap. A label inside the button passes its press up to the
    /// button, while a later sibling on top swallows it unless it is no raycast target.
    /// </summary>
    public static TheoryData<string, Action<ButtonTests>, Vector2, Vector2, int> Cases => new()
    {
        { "press and release over it", _ => { }, Inside, AlsoInside, 1 },
        { "released elsewhere", _ => { }, Inside, Outside, 0 },
        { "pressed elsewhere, released over it", _ => { }, Outside, Inside, 0 },
        { "not interactable", t => t._button.Interactable = false, Inside, Inside, 0 },
        { "group not interactable", t => t._scene.Root.AddComponent<CanvasGroup>().Interactable = false, Inside, Inside, 0 },
        { "pressed on its label", t => t._scene.Widget("label", t._button.SceneObject).AddComponent<Text>(), Inside, Inside, 1 },
        { "covered by a later panel", t => t._scene.ImageWidget("cover"), Inside, Inside, 0 },
        { "covered by a pass-through label", t => t._scene.ImageWidget("cover").RaycastTarget = false, Inside, Inside, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_clicks(string name, Action<ButtonTests> setup, Vector2 down, Vector2 up, int expected)
    {
        setup(this);
        _scene.Tap(down, up);
        _scene.Frame();
        Assert.True(expected == _clicks, $"{name}: {_clicks} clicks");
    }

    [Fact]
    public void Pressed_while_held_over_it_and_a_one_frame_tap_still_clicks()
    {
        _scene.Press(Inside);
        Assert.True(_button.IsPressed);
        _scene.Move(Outside);
        Assert.False(_button.IsPressed);
        _scene.Move(Inside);
        Assert.True(_button.IsPressed);
        // Leaving and coming back while held restores the press, so this release counts as one
        // click.
        _scene.Release(Inside);
        Assert.False(_button.IsPressed);
        Assert.Equal(1, _clicks);

        // Down and up both arrive before any frame runs, so the pointer is already up when the
        // frame starts. The tap must still be noticed, within the two frames below.
        _scene.World.Input.SetPointer(true, Inside);
        _scene.World.Input.SetPointer(false, Inside);
        _scene.Frame();
        _scene.Frame();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void Hiding_the_button_mid_press_cancels_the_click()
    {
        _scene.Press(Inside);
        _button.SceneObject.SetActive(false);
        // Input handled while the button is hidden ends the press; showing it again before the
        // release must not bring it back.
        _scene.Move(Inside);
        _button.SceneObject.SetActive(true);
        _scene.Release(Inside);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Click_by_reference_needs_an_active_interactable_button()
    {
        _button.Click();
        Assert.Equal(1, _clicks);
        // Neither of the next two calls may count: the first meets an inactive object, the second
        // an active but non-interactable button. The total therefore stays at 1.
        _button.SceneObject.SetActive(false);
        _button.Click();
        _button.SceneObject.SetActive(true);
        _button.Interactable = false;
        _button.Click();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_input_carries_on()
    {
        // Needs its own scene with rethrow off, so that the handler's exception is counted by
        // Capture instead of surfacing in the test.
        using var scene = new UiScene(rethrow: false);
        var button = scene.Selectable<Button>("broken");
        button.OnClick += () => throw new InvalidOperationException("boom");
        scene.Tap(Inside, Inside);
        Assert.Equal(1, scene.World.Capture.ErrorCount);

        scene.Press(Inside);
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        var toggle = _scene.Selectable<Toggle>("toggle");
        var mark = _scene.Widget("mark", toggle.SceneObject).AddComponent<Image>();
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        Assert.False(mark.Enabled);

        _scene.Tap(Inside, Inside);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);

        // Quiet set and same-value set both leave the list alone, so it holds true from the tap
        // and true from the final Click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        toggle.IsOn = false;
        toggle.Click();
        Assert.Equal(new[] { true, true }, seen);
    }
}
