using System.Collections;

namespace Domeworks.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order over its life:
/// Awake (once, at first activation), OnEnable, Start (once, before the first Update), then Update /
/// FixedUpdate / LateUpdate each frame, OnDisable, OnDestroy; OnApplicationFocusLost when the game loses
/// focus or quits.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            var world = SceneObject?.World;
            if (world is null || !SceneObject!.ActiveInHierarchy || !IsAwake) return;
            if (value) world.Lifecycle.EnableComponent(this);
            else world.Lifecycle.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledCalled && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    public bool IsAwake { get; internal set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRegistered { get; set; }

    internal ComponentHooks Hooks { get; private set; }

    /// <summary>Registration order, stable for the component's life; update order follows it.</summary>
    internal long Order { get; set; }

    // Left out of the fixed steps (see FixedUpdateAsleep), and whether it still sits in the fixed list.
    internal bool FixedAsleep { get; set; }
    internal bool InFixedList { get; set; }

    /// <summary>
    /// While true the engine leaves this component out of the fixed steps, at no cost per step: for components
    /// whose FixedUpdate has nothing to do until something happens to them (a body at rest). Woken during a
    /// fixed pass, it runs in that pass if its turn is still to come, as a FixedUpdate checking a flag would.
    /// </summary>
    protected bool FixedUpdateAsleep
    {
        get => FixedAsleep;
        set
        {
            if (FixedAsleep == value) return;
            var lifecycle = SceneObject?.World?.Lifecycle;
            if (lifecycle is null) FixedAsleep = value;
            else lifecycle.SetFixedAsleep(this, value);
        }
    }

    public int InstanceId { get; private set; }

    /// <summary>True for null, destroyed components and components on destroyed objects.</summary>
    public static bool IsGone(Component? c) => c is null || c.IsDestroyed || c.SceneObject.IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocusLost() { }

    /// <summary>Physics: another collider started touching one of this object's triggers (or this trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs the routine's first segment now; it stops when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = SceneObject.World ?? throw new InvalidOperationException($"'{Name}' is not in a world.");
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive.");
            return Routine.Finished;
        }

        return world.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.World?.Routines.StopAll(this);

    /// <summary>Destroys an object at once for game purposes; it leaves the scene at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.World is null)
        {
            obj.MarkDestroyed();
            return;
        }

        obj.World.Lifecycle.Destroy(obj);
    }

    /// <summary>Removes one component from its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        var world = component.SceneObject.World;
        if (world is null)
        {
            component.MarkDestroyed();
            component.SceneObject.RemoveComponent(component);
            return;
        }

        world.Lifecycle.DestroyComponent(component);
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject}";

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooksExtensions.For(GetType());
        InstanceId = World.NextInstanceId();
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
