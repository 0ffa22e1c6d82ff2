using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The dome's material carries where a ripple comes from and how strong it is, not when it began. A new
/// point, or a force that jumps up, is a new hit: from then the leading ring's age counts up, so it can run
/// out over the skin. With no hit seen yet the age is long past every ring (the idle waves fill the dome).
/// </summary>
internal sealed class RippleClock
{
    /// <summary>Age reported with no hit: far beyond the time any ring takes to cross a dome.</summary>
    public const float Idle = 10_000f;

    /// <summary>A force rise smaller than this is the fade wobbling, not a hit.</summary>
    public const float HitRise = 0.5f;

    private Vector4 _position;
    private float _force = float.NaN;
    private double _start = double.NaN;

    /// <summary>Seconds since the current hit began at <paramref name="now"/>, or <see cref="Idle"/>.</summary>
    public float Age(Vector4 position, float force, double now)
    {
        var first = float.IsNaN(_force);
        var moved = position != _position && position != Vector4.Zero;
        var rose = !first && force > _force + HitRise;
        if (!first && (moved || rose)) _start = now;
        else if (first && position != Vector4.Zero) _start = now;
        _position = position;
        _force = force;
        if (double.IsNaN(_start)) return Idle;
        var age = now - _start;
        return age < 0 ? 0f : (float)Math.Min(age, Idle);
    }
}
