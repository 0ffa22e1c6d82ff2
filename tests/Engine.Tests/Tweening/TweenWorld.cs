namespace Domeworks.Engine.Tests.Tweening;

/// <summary>A real world advanced in steps that are exact in binary, so tween times land on frame edges.</summary>
internal sealed class TweenWorld : IDisposable
{
    public const float Step = 0.25f;

    public TweenWorld(bool rethrow = true, int seed = 1) =>
        World = new World(new WorldOptions { RethrowExceptions = rethrow, Seed = seed });

    public World World { get; }

    public double Now => World.Clock.Time;

    public void Run(float seconds, float step = Step)
    {
        var frames = (int)MathF.Round(seconds / step);
        if (frames * step != seconds) throw new ArgumentException($"{seconds} s is not a whole number of {step} s frames.");
        for (var i = 0; i < frames; i++) World.Tick(step);
    }

    public Transform NewTransform(string name = "obj")
    {
        var obj = new SceneObject(name);
        World.Add(obj);
        return obj.Transform;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A value for tweens to drive through a getter and a setter.</summary>
internal sealed class Box
{
    public float V;

    public Box(float v = 0f) => V = v;

    public Tween To(float end, float duration) => Tweens.To(() => V, x => V = x, end, duration).SetEase(Ease.Linear);
}
