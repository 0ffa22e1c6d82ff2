using Domeworks.Engine;

/// <summary>How an item flies to whoever collects it. Every caller collects the item in the arrival callback.</summary>
public abstract class CollectableMovementBehavior : Component, IResetable
{
    protected Collectable? collectable;

    /// <summary>True from <see cref="Execute"/> until arrival or reset.</summary>
    public abstract bool IsMoving { get; }

    protected override void Awake()
    {
        collectable = GetComponent<Collectable>();
        OnCreated();
    }

    /// <summary>Runs once when the component is created.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Starts flying to <paramref name="collector"/> and calls <paramref name="onMovementCompleted"/> on arrival.</summary>
    public abstract void Execute(SceneObject collector, Action onMovementCompleted);

    public abstract void ResetObject();

    /// <summary>Ends a flight at once at the collector, arrival callback included (the game is quitting).</summary>
    public abstract void CompleteMovement();

    /// <summary>Where items fly to on <paramref name="collector"/>: its collection point, else the object itself.</summary>
    protected static Transform TargetOf(SceneObject collector)
    {
        var c = collector.GetComponent<Collector>();
        return c is not null ? c.CollectionPoint : collector.Transform;
    }
}
