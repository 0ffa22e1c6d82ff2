/// <summary>Kinds of camera shake presets.</summary>
public enum ShakeType
{
    Die = 0,
    Hit = 1,
}

/// <summary>A camera shake preset, kept as design data.</summary>
public class CameraShakeTypeEntry
{
    public ShakeType ShakeType;
    public float Duration;
    public float Strength;
    public int Vibrato;
}
