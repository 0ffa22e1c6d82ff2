/*
 * Wraps a world for the physics tests: it places objects and colliders, advances time one fixed
 * step at a call and turns results into strings that tests can compare. The shape helpers go
 * through Object, so a collider is always added to an object already in the world. Objects passed
 * to Listen write their trigger hooks into the shared Events list, which StepEvents empties, fills
 * by one step and returns joined by spaces. Disposing the scene disposes its world.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

/// <summary>A real world with helpers to place colliders and read queries back as names.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Reused by every Overlap call, so results are capped at 4096 and old entries stay behind the
    /// current count.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[4096];

    public World World { get; } = new(new WorldOptions { RethrowExceptions = true });

    public PhysicsWorld Physics => World.Physics;

    /// <summary>Trigger hooks heard by <see cref="TriggerLog"/> components, as "object+other", "object~other", "object-other".</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// Position is local, so with a parent it is an offset from that parent.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = position;
        World.Add(obj, parent?.Transform);
        return obj;
    }

    /// <summary>
    /// Radius and trigger flag are set after the collider has joined an object in the world, so
    /// these changes must be noticed too.
    /// </summary>
    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, layer: layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Size is the full edge length: a size of 2 reaches 1 to each side of the centre.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, int layer = 0, bool trigger = false)
    {
        var obj = Object(name, position, layer: layer);
        obj.Transform.Rotation = MathX.YawRotation(yawDegrees);
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height is the full length, half above and half below the centre, while radius is measured
    /// from the axis.
    /// </summary>
    public CylinderCollider Cylinder(string name, Vector3 position, float radius, float height, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, layer: layer).AddComponent<CylinderCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    public TriggerLog Listen(SceneObject obj)
    {
        var log = obj.AddComponent<TriggerLog>();
        // All listeners of a scene share one list, which keeps the hooks of different objects in
        // the order they were raised.
        log.Into = Events;
        return log;
    }

    public string Overlap(Vector3 center, float radius, int mask = LayerMask.Everything, bool includeTriggers = true)
    {
        var n = Physics.OverlapSphere(center, radius, mask, _buffer, includeTriggers);
        return Names(_buffer, n);
    }

    /// <summary>One frame with exactly one fixed step.</summary>
    public void Step() => World.Tick(World.Clock.FixedDeltaTime);

    /// <summary>Runs a step and returns the hooks it raised.</summary>
    public string StepEvents()
    {
        // Drops what earlier steps logged, so the string covers this step alone.
        Events.Clear();
        Step();
        return string.Join(" ", Events);
    }

    /// <summary>
    /// Reads only the first count entries, because the rest of a buffer may be null or left from an
    /// earlier query. No hits give an empty string.
    /// </summary>
    public static string Names(Collider[] colliders, int count) =>
        string.Join(",", colliders.Take(count).Select(c => c.SceneObject.Name));

    public void Dispose() => World.Dispose();
}

internal sealed class TriggerLog : Component
{
    public List<string> Into { get; set; } = new();

    /// <summary>
    /// The listener's own name comes first, so a pair heard from both sides gives two entries, such
    /// as "zone+item item+zone".
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Into.Add($"{Name}+{other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Into.Add($"{Name}~{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Into.Add($"{Name}-{other.Name}");
}
