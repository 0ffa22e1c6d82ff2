/// <summary>Mesh keys of the offer spots; the front end builds a low-poly model for each.</summary>
public static class PowerUpMeshes
{
    /// <summary>A round pad standing on y = 0, radius 1, a little raised, with a lit rim.</summary>
    public const string Pad = "powerup/pad";

    /// <summary>A flat ring at y = 0 (inner 0.8, outer 1), drawn glowing round the pad.</summary>
    public const string PadGlow = "powerup/pad-glow";
}
