using System.Numerics;
using Domeworks.Engine;

namespace Torvin.InputManagers;

/// <summary>
/// Turns a provider's raw finger reports into a direction (screen x to x, screen y to z, length 0..1) and
/// re-raises the reports after handling them. The provider must sit on the same scene object.
/// </summary>
public abstract class AInputManager : Component
{
    /// <summary>New touches are accepted only while set; the player movement switches it.</summary>
    protected internal bool canGetInput;

    /// <summary>Scale the joystick radius with the screen height.</summary>
    protected internal bool considerScreenResolution = true;

    protected AInputProvider? _inputProvider;

    protected bool isGettingInput;

    protected Vector3 inputDirection;

    protected float inputSpeed;

    private Action<Vector3>? _onFingerDown;
    private Action<Vector3>? _onFingerUpdate;
    private Action<Vector3>? _onFingerUp;
    private bool _subscribed;

    public event Action<Vector3>? PointerDown;
    public event Action<Vector3>? PointerUpdate;
    public event Action<Vector3>? PointerUp;

    public Vector3 InputDirection => inputDirection;

    public float InputSpeed => inputSpeed;

    public bool CanGetInput => canGetInput;

    /// <summary>A touch is being followed (it began while input was allowed and has not ended).</summary>
    public bool IsGettingInput => isGettingInput;

    protected override void Awake()
    {
        _inputProvider = GetComponent<AInputProvider>();
        if (_inputProvider is null) Log.Error("Input Provider Is Missing!");
        _onFingerDown = InputProvider_OnFingerDown;
        _onFingerUpdate = InputProvider_OnFingerUpdate;
        _onFingerUp = InputProvider_OnFingerUp;
    }

    protected override void OnEnable()
    {
        if (_inputProvider is null || _subscribed) return;
        _inputProvider.OnFingerDown += _onFingerDown;
        _inputProvider.OnFingerUpdate += _onFingerUpdate;
        _inputProvider.OnFingerUp += _onFingerUp;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_inputProvider is null || !_subscribed) return;
        _inputProvider.OnFingerDown -= _onFingerDown;
        _inputProvider.OnFingerUpdate -= _onFingerUpdate;
        _inputProvider.OnFingerUp -= _onFingerUp;
        _subscribed = false;
    }

    protected virtual void InputProvider_OnFingerDown(Vector3 position)
    {
    }

    protected virtual void InputProvider_OnFingerUpdate(Vector3 position)
    {
    }

    protected virtual void InputProvider_OnFingerUp(Vector3 position)
    {
    }

    /// <summary>Does not end a touch in progress: callers that block input also call <see cref="ResetInputManager"/>.</summary>
    public virtual void SetCanGetInput(bool value) => canGetInput = value;

    /// <summary>Once input is on: a press held since before (a finger or keys) counts as a fresh one.</summary>
    public virtual void TakeHeldPress()
    {
    }

    /// <summary>Ends any touch in progress and zeroes the outputs; raises nothing.</summary>
    public virtual void ResetInputManager()
    {
        isGettingInput = false;
        inputDirection = Vector3.Zero;
        inputSpeed = 0f;
    }

    protected void InvokePointerDown(Vector3 position) => PointerDown?.Invoke(position);

    protected void InvokePointerUpdate(Vector3 position) => PointerUpdate?.Invoke(position);

    protected void InvokePointerUp(Vector3 position) => PointerUp?.Invoke(position);
}
