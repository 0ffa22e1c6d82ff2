using Domeworks.Engine;

/// <summary>
/// The game's haptic pulses, game-wide. They are felt only while the player's haptics switch is on: with it
/// off nothing at all is played, the continuous buzz included.
/// </summary>
public class GameVibrationManager : Component
{
    public const float ContinuousSharpness = 0.2f;

    public static GameVibrationManager? Instance
    {
        get => WorldStatic<GameVibrationManager>.Value;
        private set => WorldStatic<GameVibrationManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A one-shot pulse, from anywhere; nothing when there is no manager or haptics are off.</summary>
    public static void Pulse(HapticType type) => Instance?.Vibrate(type);

    public void Vibrate(HapticType type)
    {
        if (IsHapticActive()) World.Current.Haptics.Play(type);
    }

    public void VibrateContinuous(float intensity, float duration)
    {
        if (!IsHapticActive() || !(duration > 0f)) return;
        World.Current.Haptics.PlayContinuous(Math.Clamp(intensity, 0f, 1f), ContinuousSharpness, duration);
    }

    public void StopVibration() => World.Current.Haptics.Stop();

    private static bool IsHapticActive() => GameSaveDataController.Instance?.IsHapticActive() == true;
}
