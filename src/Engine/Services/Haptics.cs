namespace Domeworks.Engine;

public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>The device's haptic feedback: one-shot pulses of a kind, and a continuous buzz.</summary>
public interface IHaptics
{
    void Play(HapticType type);

    /// <summary>A buzz of <paramref name="intensity"/> and <paramref name="sharpness"/> (both 0..1) for <paramref name="duration"/> seconds.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration);

    /// <summary>Stops every pulse and buzz under way.</summary>
    void Stop();
}

/// <summary>Counts every pulse and forwards it to an optional device (tests and the run report read the counts).</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly IHaptics? _forward;
    private readonly int[] _counts = new int[Enum.GetValues<HapticType>().Length];

    public RecordingHaptics(IHaptics? forward = null) => _forward = forward;

    /// <summary>One-shot pulses played so far.</summary>
    public int PulseCount { get; private set; }

    public int ContinuousCount { get; private set; }

    public int StopCount { get; private set; }

    public int CountOf(HapticType type) => (uint)type < (uint)_counts.Length ? _counts[(int)type] : 0;

    public void Play(HapticType type)
    {
        PulseCount++;
        if ((uint)type < (uint)_counts.Length) _counts[(int)type]++;
        _forward?.Play(type);
    }

    public void PlayContinuous(float intensity, float sharpness, float duration)
    {
        ContinuousCount++;
        _forward?.PlayContinuous(intensity, sharpness, duration);
    }

    public void Stop()
    {
        StopCount++;
        _forward?.Stop();
    }
}
