using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>One live particle, in engine world space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Gravity;
    public Color Color;
}

/// <summary>
/// The CPU side of the scene's particle effects. Each new play of an effect (its play count changed) emits
/// its count at once; a looping effect instead streams that many per duration while it plays. Particles live
/// in one fixed pool and outlive the effect that threw them; emitter records are pooled too, so nothing is
/// allocated per frame once every effect has been seen.
/// </summary>
internal sealed class ParticleSimulator
{
    public const int DefaultCapacity = 4096;

    /// <summary>Seen-or-not checks on emitter records run this often (frames).</summary>
    private const int PruneEvery = 120;

    private const float ShortestLife = 0.1f;

    private readonly Particle[] _particles;
    private readonly Dictionary<ParticleEffect, Emitter> _emitters = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Emitter> _spareEmitters = new();
    private readonly List<ParticleEffect> _stale = new();
    private uint _random = 0x9E3779B9u;
    private int _frame;

    public ParticleSimulator(int capacity = DefaultCapacity) => _particles = new Particle[Math.Max(1, capacity)];

    public int Capacity => _particles.Length;

    public int Count { get; private set; }

    /// <summary>Effects that have an emitter record now.</summary>
    public int EmitterCount => _emitters.Count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>Emits for every active effect of <paramref name="effects"/>, then moves and ages every particle by <paramref name="deltaSeconds"/>.</summary>
    public void Step(IReadOnlyList<ParticleEffect> effects, float deltaSeconds)
    {
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 0.1f) : 0f;
        _frame++;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.IsDestroyed || !effect.SceneObject.ActiveInHierarchy) continue;
            Emit(effect, EmitterFor(effect), dt);
        }

        Integrate(dt);
        if (_frame % PruneEvery == 0) Prune();
    }

    /// <summary>Drops every particle and emitter record (a new world, or the window closing).</summary>
    public void Clear()
    {
        Count = 0;
        foreach (var emitter in _emitters.Values) _spareEmitters.Push(emitter);
        _emitters.Clear();
    }

    private Emitter EmitterFor(ParticleEffect effect)
    {
        if (!_emitters.TryGetValue(effect, out var emitter))
        {
            emitter = _spareEmitters.Count > 0 ? _spareEmitters.Pop() : new Emitter();
            // A play made before the effect was first seen still counts as new.
            emitter.PlayCount = 0;
            emitter.Owed = 0f;
            _emitters[effect] = emitter;
        }

        emitter.SeenFrame = _frame;
        return emitter;
    }

    private void Emit(ParticleEffect effect, Emitter emitter, float dt)
    {
        var count = Math.Max(0, effect.Count);
        if (effect.PlayCount != emitter.PlayCount)
        {
            emitter.PlayCount = effect.PlayCount;
            emitter.Owed = 0f;
            // A burst only if its play is still under way (not one long finished before it came into view).
            if (!effect.Looping && effect.IsPlaying) Spawn(effect, count);
        }

        if (!effect.Looping || !effect.IsPlaying || count == 0) return;
        emitter.Owed += dt * count / MathF.Max(effect.Duration, 0.05f);
        var due = (int)emitter.Owed;
        emitter.Owed -= due;
        Spawn(effect, due);
    }

    private void Spawn(ParticleEffect effect, int count)
    {
        var origin = effect.Transform.Position;
        var speed = MathF.Max(0f, effect.Speed);
        var life = MathF.Max(ShortestLife, effect.Duration);
        for (var n = 0; n < count && Count < _particles.Length; n++)
        {
            var direction = RandomDirection();
            // With gravity the spray goes up first, like sparks or chips thrown out.
            if (effect.Gravity > 0f) direction.Y = MathF.Abs(direction.Y) * 0.8f + 0.2f;
            ref var p = ref _particles[Count++];
            p.Position = origin;
            p.Velocity = direction * (speed * (0.55f + 0.45f * Next01()));
            p.Age = 0f;
            p.Life = life * (0.65f + 0.35f * Next01());
            p.Size = MathF.Max(0f, effect.Size) * (0.75f + 0.5f * Next01());
            p.Gravity = effect.Gravity;
            p.Color = effect.StartColor;
        }
    }

    private void Integrate(float dt)
    {
        var i = 0;
        while (i < Count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Swap the last one in: order does not matter for soft particles.
                _particles[i] = _particles[--Count];
                continue;
            }

            p.Velocity.Y -= p.Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Prune()
    {
        _stale.Clear();
        foreach (var (effect, emitter) in _emitters)
        {
            if (emitter.SeenFrame != _frame) _stale.Add(effect);
        }

        foreach (var effect in _stale)
        {
            _spareEmitters.Push(_emitters[effect]);
            _emitters.Remove(effect);
        }

        _stale.Clear();
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: a random height and a random turn around the vertical.
        var y = Next01() * 2f - 1f;
        var angle = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
    }

    private float Next01()
    {
        // xorshift32: cheap, and the look of particles needs no better.
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private sealed class Emitter
    {
        public int PlayCount;
        public float Owed;
        public int SeenFrame;
    }
}
