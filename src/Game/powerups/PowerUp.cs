using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// A running power-up on its own scene object. It only counts its time (game time, so nothing runs while the
/// game is closed) and announces its end; the boosted components react to its events.
/// </summary>
public class PowerUp : Component
{
    public PowerUpID powerUpID;

    /// <summary>Total length in seconds; may grow while running.</summary>
    public float expireDuration;

    private PowerUpSaveData _powerUpSaveData = new();
    private float _timer;
    private bool _isExpired;

    public PowerUpID PowerUpID => powerUpID;

    public float ExpireDuration => expireDuration;

    /// <summary>Seconds run so far.</summary>
    public float Timer => _timer;

    public float RemainingDuration => expireDuration - _timer;

    protected override void Awake() => _powerUpSaveData = new PowerUpSaveData { powerUpID = powerUpID };

    protected override void Update()
    {
        if (_isExpired) return;
        _timer += Time.DeltaTime;
        if (expireDuration <= _timer) Expire();
    }

    /// <summary>
    /// Sets the length and the time already run: a saved entry brings its own length (its length when 0 or
    /// less is <paramref name="duration"/>) and timer; without one the timer starts at 0.
    /// </summary>
    public void Initialize(float duration, PowerUpSaveData? saveData)
    {
        expireDuration = Finite(duration);
        _timer = 0f;
        if (saveData is null) return;
        var saved = Finite(saveData.duration);
        if (saved > 0f) expireDuration = saved;
        // Stored data may be damaged; a timer can only have run forward.
        _timer = MathF.Max(0f, Finite(saveData.timerValue));
    }

    public void AddDuration(float duration) => expireDuration += Finite(duration);

    public void ResetTimer() => _timer = 0f;

    /// <summary>This power-up's record, refilled with its current length and timer.</summary>
    public PowerUpSaveData GetSaveData()
    {
        _powerUpSaveData.powerUpID = powerUpID;
        _powerUpSaveData.duration = expireDuration;
        _powerUpSaveData.timerValue = _timer;
        return _powerUpSaveData;
    }

    public virtual void Activate()
    {
    }

    /// <summary>Announces the end once and removes the power-up's object.</summary>
    public virtual void Expire()
    {
        if (_isExpired) return;
        _isExpired = true;
        EventManager.Get<PowerUpExpired>().Execute(this);
        Destroy(SceneObject);
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
