using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// The pointer and keyboard as the game sees them in one frame. The front end writes the raw state at any
/// time; <see cref="World.Tick"/> takes the snapshot, so edges (pressed / released) last exactly one frame.
/// The pointer is in pixels with y pointing up, like a phone's first touch.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysRaw = new bool[(int)Key.Count];
    private readonly bool[] _keysNow = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private bool _pointerRaw;
    private Vector2 _pointerRawPosition;
    private bool _pointerBefore;
    private bool _releasedPending;
    private bool _pressedPending;
    private float _scrollPending;
    private Vector2 _stickRaw;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel notches turned this frame; positive is away from the player (scrolls up).</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>A gamepad's left stick, each axis -1..1, y pointing up (away from the player); zero without a pad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>1 while the touch lasts, including the frame it ends in.</summary>
    public int TouchCount { get; private set; }

    public TouchPhase Phase { get; private set; }

    /// <summary>Set by the UI layer: answers whether a screen point lies over an interactable widget.</summary>
    public Func<Vector2, bool>? PointerOverUiTest { get; set; }

    public bool IsPointerOverUI => PointerOverUiTest is not null && PointerOverUiTest(PointerPosition);

    /// <summary>Raw pointer state from the front end (or a script). A press and release inside one frame still registers.</summary>
    public void SetPointer(bool down, Vector2 positionYUp)
    {
        if (down && !_pointerRaw) _pressedPending = true;
        if (!down && _pointerRaw) _releasedPending = true;
        _pointerRaw = down;
        _pointerRawPosition = positionYUp;
    }

    /// <summary>Raw wheel movement from the front end; every turn until the next snapshot adds up.</summary>
    public void AddScrollWheel(float notches)
    {
        if (float.IsFinite(notches)) _scrollPending += notches;
    }

    /// <summary>Raw left stick from the front end; anything not finite reads as centred.</summary>
    public void SetGamepadStick(Vector2 stick)
    {
        _stickRaw = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
    }

    public void SetKey(Key key, bool down)
    {
        if (key is > Key.None and < Key.Count) _keysRaw[(int)key] = down;
    }

    public bool IsKeyDown(Key key) => key is > Key.None and < Key.Count && _keysNow[(int)key];

    public bool WasKeyPressed(Key key) => key is > Key.None and < Key.Count && _keysNow[(int)key] && !_keysBefore[(int)key];

    public bool WasKeyReleased(Key key) => key is > Key.None and < Key.Count && !_keysNow[(int)key] && _keysBefore[(int)key];

    /// <summary>Lift every key and the pointer, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysRaw);
        _scrollPending = 0f;
        _stickRaw = Vector2.Zero;
        if (_pointerRaw) SetPointer(false, _pointerRawPosition);
    }

    internal void Capture()
    {
        Array.Copy(_keysNow, _keysBefore, _keysNow.Length);
        Array.Copy(_keysRaw, _keysNow, _keysRaw.Length);

        var previous = PointerPosition;
        PointerPosition = _pointerRawPosition;
        PointerDelta = PointerPosition - previous;
        PointerPressed = _pressedPending;
        PointerReleased = _releasedPending;
        PointerHeld = _pointerRaw;
        _pressedPending = false;
        _releasedPending = false;
        ScrollWheel = _scrollPending;
        _scrollPending = 0f;
        GamepadStick = _stickRaw;

        if (PointerPressed) Phase = TouchPhase.Began;
        else if (PointerReleased) Phase = TouchPhase.Ended;
        else if (PointerHeld) Phase = PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        else Phase = TouchPhase.None;

        // A tap inside one frame reads as began, then ended on the next frame.
        if (PointerPressed && PointerReleased)
        {
            PointerReleased = false;
            _releasedPending = true;
            PointerHeld = true;
        }

        TouchCount = PointerHeld || PointerReleased ? 1 : 0;
        _pointerBefore = PointerHeld;
    }

    internal bool PointerWasHeld => _pointerBefore;
}

/// <summary>Size of the drawing surface in pixels; headless runs keep the default.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
