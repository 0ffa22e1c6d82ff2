using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Torvin.InputManagers;

/// <summary>
/// A floating joystick: its centre is placed where the finger first touches, and once the finger goes
/// farther than the radius the centre is pulled along one radius behind it, so reversing the drag reacts at
/// once. On the desktop, WASD, the arrow keys and a gamepad's left stick steer the same direction whenever
/// no drag is active.
/// </summary>
public class ContinuousDynamicJoystickInputManager : AInputManager
{
    /// <summary>Screen height at which <see cref="joystickMaxDistance"/> is authored.</summary>
    public const float ReferenceScreenHeight = 1080f;

    /// <summary>Stick deflection below this is read as centred.</summary>
    public const float StickDeadZone = 0.2f;

    public const string InvalidMaxDistanceMessage = "Joystick Max Distance Must Be Greater Than Zero!";

    /// <summary>The background ring. Optional.</summary>
    public Image? joystickBG;

    /// <summary>The knob. Optional.</summary>
    public Image? knob;

    public bool useJoystickImages;

    /// <summary>Keep the ring where the touch began and hold the knob within one radius of that point.</summary>
    public bool staticJoystickImages;

    /// <summary>Seconds of the images' fade in and out.</summary>
    public float fadeDuration = 0.25f;

    /// <summary>The radius in screen pixels at a 1080-pixel-high screen; scaled to the real height on start.</summary>
    public float joystickMaxDistance = 120f;

    /// <summary>WASD and the arrow keys steer while no drag is active.</summary>
    public bool useKeyboard = true;

    private Vector3 _joystickCenter;
    private Vector3 _joystickCurrentPosition;
    private Vector3 _initialPos;
    private float _distBetweenJoystickCenterAndCurrentPosition;
    private Color _joystickBGInitialColorWithAlpha;
    private Color _joystickKnobColorWithAlpha;
    private Tween? _fadeRoutine;

    private Func<float>? _readFadeAlpha;
    private Action<float>? _writeFadeAlpha;
    private float _authoredJoystickMaxDistance;
    private int _scaledForScreenHeight = -1;
    private bool _started;
    private bool _invalidDistanceLogged;

    // A key press is handled like a touch: it starts steering only while input is on and no drag runs, and
    // keys held through a block or a reset do nothing until every key has been let go.
    private bool _isKeyboardSteering;
    private bool _keysLatched;

    /// <summary>The joystick's centre in screen pixels (dragged along behind the finger).</summary>
    internal Vector3 JoystickCenter => _joystickCenter;

    /// <summary>The radius as authored (at the 1080-pixel reference), before any screen scaling.</summary>
    internal float AuthoredJoystickMaxDistance => _started ? _authoredJoystickMaxDistance : joystickMaxDistance;

    protected override void Awake()
    {
        base.Awake();
        _readFadeAlpha = ReadFadeAlpha;
        _writeFadeAlpha = WriteFadeAlpha;
        SetupJoystickImages();
    }

    protected override void Start()
    {
        _authoredJoystickMaxDistance = joystickMaxDistance;
        _started = true;
        RefreshJoystickMaxDistance();
        if (!(joystickMaxDistance > 0f)) LogInvalidMaxDistanceOnce();
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // The provider goes quiet with this object, so a touch in progress would never report its end.
        isGettingInput = false;
        _isKeyboardSteering = false;
        inputDirection = Vector3.Zero;
        _distBetweenJoystickCenterAndCurrentPosition = 0f;
        KillFade();
        if (ImagesUsable) WriteFadeAlpha(0f);
    }

    protected override void OnDestroy() => KillFade();

    /// <summary>
    /// Wires the ring and the knob after the component was created (for scenes that build the UI later) and
    /// sets them up as creation does: shown or hidden by <see cref="useJoystickImages"/>, starting invisible.
    /// </summary>
    public void SetJoystickImages(Image? background, Image? knobImage)
    {
        KillFade();
        joystickBG = background;
        knob = knobImage;
        SetupJoystickImages();
    }

    protected override void InputProvider_OnFingerDown(Vector3 position)
    {
        if (!canGetInput) return;

        // A touch takes over from the keys; its first update sets the direction.
        _isKeyboardSteering = false;

        _joystickCenter = _joystickCurrentPosition = _initialPos = position;
        isGettingInput = true;
        UpdateJoystickImages(true);
        FadeJoystickImages(1f);
        InvokePointerDown(position);
    }

    protected override void InputProvider_OnFingerUpdate(Vector3 position)
    {
        if (!canGetInput || !isGettingInput) return;
        RefreshJoystickMaxDistance();

        _joystickCurrentPosition = position;
        var offset = position - _joystickCenter;
        var distance = offset.Length();
        _distBetweenJoystickCenterAndCurrentPosition = distance;

        var radius = joystickMaxDistance;
        if (radius > 0f)
        {
            if (distance >= radius) _joystickCenter += offset / distance * (distance - radius);
            inputDirection.X = (position.X - _joystickCenter.X) / radius;
            inputDirection.Z = (position.Y - _joystickCenter.Y) / radius;

            // Pulling the centre along can leave the length a hair above one.
            var lengthSquared = inputDirection.LengthSquared();
            if (lengthSquared > 1f) inputDirection /= MathF.Sqrt(lengthSquared);
        }
        else
        {
            // Without a usable radius the joystick acts as an infinitely small one: full tilt toward the
            // last movement, the centre right under the finger.
            LogInvalidMaxDistanceOnce();
            if (distance > 0f) inputDirection = new Vector3(offset.X / distance, 0f, offset.Y / distance);
            _joystickCenter = position;
        }

        var deltaTime = Time.DeltaTime;
        inputSpeed = deltaTime > 0f ? Vector3.Distance(position, _joystickCenter) / deltaTime : 0f;

        UpdateJoystickImages(false);
        InvokePointerUpdate(position);
    }

    protected override void InputProvider_OnFingerUp(Vector3 position)
    {
        if (!isGettingInput) return;

        _distBetweenJoystickCenterAndCurrentPosition = 0f;
        inputDirection = Vector3.Zero;
        isGettingInput = false;
        UpdateJoystickImages(false);
        FadeJoystickImages(0f);
        InvokePointerUp(position);
    }

    public override void TakeHeldPress()
    {
        if (!canGetInput) return;
        _keysLatched = false;
        var input = SceneObject.World?.Input;
        if (input is null || isGettingInput || !input.PointerHeld) return;
        InputProvider_OnFingerDown(new Vector3(input.PointerPosition.X, input.PointerPosition.Y, 0f));
    }

    public override void ResetInputManager()
    {
        base.ResetInputManager();
        _distBetweenJoystickCenterAndCurrentPosition = 0f;
        if (_isKeyboardSteering)
        {
            _isKeyboardSteering = false;
            _keysLatched = true;
        }

        FadeJoystickImages(0f);
    }

    protected override void Update()
    {
        if (!useKeyboard) return;
        var world = SceneObject.World;
        if (world is null) return;
        var input = world.Input;

        var right = input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right);
        var left = input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left);
        var up = input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up);
        var down = input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down);
        // A stick resting near its centre drifts a little; that is not a press.
        var stick = input.GamepadStick;
        // While a window is open the stick walks its buttons instead.
        if (stick.LengthSquared() < StickDeadZone * StickDeadZone || UiSystem.For(world).Focus.TakesPad) stick = Vector2.Zero;

        if (!(right || left || up || down) && stick == Vector2.Zero)
        {
            _keysLatched = false;
            if (!_isKeyboardSteering) return;
            _isKeyboardSteering = false;
            inputDirection = Vector3.Zero;
            InvokePointerUp(ScreenCentre(world));
            return;
        }

        if (!canGetInput)
        {
            // Blocking stops the keys at once; they wait for a fresh press once input is back.
            if (_isKeyboardSteering)
            {
                _isKeyboardSteering = false;
                inputDirection = Vector3.Zero;
            }

            _keysLatched = true;
            return;
        }

        if (!_isKeyboardSteering)
        {
            if (isGettingInput || _keysLatched) return;
            _isKeyboardSteering = true;
            SetKeyboardDirection(right, left, up, down, stick);
            InvokePointerDown(ScreenCentre(world));
            return;
        }

        SetKeyboardDirection(right, left, up, down, stick);
        InvokePointerUpdate(ScreenCentre(world));
    }

    /// <summary>Keys and the stick add up; the result is at most full tilt, and a half-pushed stick walks slower.</summary>
    private void SetKeyboardDirection(bool right, bool left, bool up, bool down, Vector2 stick)
    {
        var x = (right ? 1f : 0f) - (left ? 1f : 0f) + stick.X;
        var z = (up ? 1f : 0f) - (down ? 1f : 0f) + stick.Y;
        var direction = new Vector3(x, 0f, z);
        var lengthSquared = direction.LengthSquared();
        inputDirection = lengthSquared > 1f ? direction / MathF.Sqrt(lengthSquared) : direction;
    }

    private static Vector3 ScreenCentre(World world) => new(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f, 0f);

    /// <summary>Scales the authored radius to the screen height, again whenever the window's height changes.</summary>
    private void RefreshJoystickMaxDistance()
    {
        if (!_started || !considerScreenResolution) return;
        var height = SceneObject.World?.Screen.Height ?? 0;
        if (height <= 0 || height == _scaledForScreenHeight) return;
        _scaledForScreenHeight = height;
        joystickMaxDistance = _authoredJoystickMaxDistance * (height / ReferenceScreenHeight);
    }

    private void LogInvalidMaxDistanceOnce()
    {
        if (_invalidDistanceLogged) return;
        _invalidDistanceLogged = true;
        Log.Error(InvalidMaxDistanceMessage);
    }

    // ----- images -----

    private bool ImagesUsable => useJoystickImages && !Component.IsGone(joystickBG) && !Component.IsGone(knob);

    private void SetupJoystickImages()
    {
        if (!Component.IsGone(joystickBG)) joystickBG!.SceneObject.SetActive(useJoystickImages);
        if (!Component.IsGone(knob)) knob!.SceneObject.SetActive(useJoystickImages);
        if (!ImagesUsable) return;

        _joystickBGInitialColorWithAlpha = joystickBG!.Color.WithAlpha(0f);
        _joystickKnobColorWithAlpha = knob!.Color.WithAlpha(0f);
        joystickBG.Color = _joystickBGInitialColorWithAlpha;
        knob.Color = _joystickKnobColorWithAlpha;
    }

    private void UpdateJoystickImages(bool isFirstTouch)
    {
        if (!ImagesUsable) return;
        if (isFirstTouch)
        {
            PlaceAt(joystickBG!, _joystickCenter);
            PlaceAt(knob!, _joystickCurrentPosition);
            return;
        }

        var knobPosition = _joystickCurrentPosition;
        var radius = joystickMaxDistance;
        if (staticJoystickImages && radius > 0f)
        {
            var offset = _joystickCurrentPosition - _initialPos;
            var distance = offset.Length();
            if (distance > radius) knobPosition = _initialPos + offset / distance * radius;
        }

        PlaceAt(knob!, knobPosition);
        if (!staticJoystickImages) PlaceAt(joystickBG!, _joystickCenter);
    }

    /// <summary>Moves a widget so that its pivot sits on a screen point, whatever its anchors.</summary>
    private static void PlaceAt(Image image, Vector3 screenPosition)
    {
        var rect = image.UiRect;
        var unit = rect.ParentUnitScale;
        if (!(unit.X > 0f) || !(unit.Y > 0f)) return;
        var screenRect = rect.GetScreenRect();
        var pivotPoint = screenRect.Min + screenRect.Size * rect.Pivot;
        var target = new Vector2(screenPosition.X, screenPosition.Y);
        rect.AnchoredPosition += (target - pivotPoint) / unit;
    }

    /// <summary>Fades both images from the ring's current alpha; the target alpha is written when the fade ends.</summary>
    private void FadeJoystickImages(float targetAlpha)
    {
        if (!ImagesUsable) return;
        KillFade();
        if (!(fadeDuration > 0f))
        {
            WriteFadeAlpha(targetAlpha);
            return;
        }

        _fadeRoutine = Tweens.To(_readFadeAlpha!, _writeFadeAlpha!, targetAlpha, fadeDuration).SetEase(Ease.Linear).SetLink(this);
    }

    private void KillFade()
    {
        _fadeRoutine?.Kill();
        _fadeRoutine = null;
    }

    private float ReadFadeAlpha() => _joystickBGInitialColorWithAlpha.A;

    private void WriteFadeAlpha(float alpha)
    {
        _joystickBGInitialColorWithAlpha = _joystickBGInitialColorWithAlpha.WithAlpha(alpha);
        _joystickKnobColorWithAlpha = _joystickKnobColorWithAlpha.WithAlpha(alpha);
        if (!Component.IsGone(joystickBG)) joystickBG!.Color = _joystickBGInitialColorWithAlpha;
        if (!Component.IsGone(knob)) knob!.Color = _joystickKnobColorWithAlpha;
    }
}
