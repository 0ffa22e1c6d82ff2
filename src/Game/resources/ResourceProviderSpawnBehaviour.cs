using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>How a broken provider throws out its items. Each kind takes items from the pool and places them.</summary>
public abstract class ResourceProviderSpawnBehaviour : Component
{
    /// <summary>Where the items appear; the behaviour's own object when unset.</summary>
    protected Transform? spawnPoint;

    public Transform? SpawnPoint
    {
        get => spawnPoint;
        set => spawnPoint = value;
    }

    /// <summary>Takes <paramref name="amount"/> items from <paramref name="resourcePoolType"/>; a request the pool cannot serve is skipped.</summary>
    public abstract List<Collectable> Execute(int amount, Pools.Types resourcePoolType);

    protected Vector3 SpawnPosition => spawnPoint is not null && !spawnPoint.SceneObject.IsDestroyed ? spawnPoint.Position : Transform.Position;

    protected static SceneObject? Take(Pools.Types poolType, Vector3 position)
    {
        var manager = PoolManager.Instance;
        if (manager is null || IsGone(manager)) return null;
        return manager.Spawn(poolType, position, Quaternion.Identity, null);
    }
}

/// <summary>
/// A physical burst: every item gets a small upward kick. The items stay inactive; only a collect behaviour
/// brings them to the player.
/// </summary>
public class ExplodeResourceProviderSB : ResourceProviderSpawnBehaviour
{
    public Vector2 minMaxExplodeForce = new(0.01f, 0.08f);

    public override List<Collectable> Execute(int amount, Pools.Types resourcePoolType)
    {
        var result = new List<Collectable>(Math.Max(0, amount));
        var position = SpawnPosition;
        for (var i = 0; i < amount; i++)
        {
            var obj = Take(resourcePoolType, position);
            if (obj is null) continue;
            var collectable = obj.GetComponent<Collectable>();
            if (collectable is null) continue;
            result.Add(collectable);

            var body = obj.GetComponent<KinematicBody>();
            if (body is null) continue;
            body.IsKinematic = false;
            var force = RandomSource.Range(minMaxExplodeForce.X, minMaxExplodeForce.Y);
            var n = InsideUnitSphere();
            body.AddImpulse(force * new Vector3(n.X, 1f, n.Z));
        }

        return result;
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

/// <summary>Items hop out to random spots around the provider and become collectable when they land.</summary>
public class ExplodeWithTweenResourceProviderSB : ResourceProviderSpawnBehaviour
{
    public const float JumpDuration = 0.75f;

    public float jumpPower = 1.2f;
    public Vector2 minMaxRadius = new(0.5f, 3f);

    public override List<Collectable> Execute(int amount, Pools.Types resourcePoolType)
    {
        var result = new List<Collectable>(Math.Max(0, amount));
        var center = SpawnPosition;
        for (var i = 0; i < amount; i++)
        {
            var obj = Take(resourcePoolType, center);
            if (obj is null) continue;
            var collectable = obj.GetComponent<Collectable>();
            if (collectable is not null) result.Add(collectable);

            var angle = RandomSource.Range(0f, 360f) * MathX.Deg2Rad;
            var distance = RandomSource.Range(minMaxRadius.X, minMaxRadius.Y);
            var landing = center + distance * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            landing.Y = 0f;
            var jump = obj.Transform.JumpTo(landing, jumpPower, 1, JumpDuration).SetEase(Ease.Linear);
            if (collectable is not null) jump.OnComplete(() => ActivateOnLanding(collectable));
        }

        return result;
    }

    private static void ActivateOnLanding(Collectable collectable)
    {
        // Handed to a collector while still in the air: it is someone else's now.
        if (IsGone(collectable) || collectable.IsCollected || collectable.IsInFlight || !collectable.SceneObject.ActiveInHierarchy) return;
        collectable.SetActive(true);
    }
}
