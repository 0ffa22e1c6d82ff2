/*
 * Holds the fixed numbers for two kinds of creature and assembles a complete scene object from
 * them. Each EnemyKind record feeds Build, and PoolTemplates wraps Build in one factory per pool
 * type, so a creature is only assembled when its factory is called. Build puts the game logic and
 * collider on the root, the mesh and animator on a child model, and adds marker children for
 * aiming and striking. Values that belong to a single spawn, such as the planet and player, come
 * later through PlanetEnemy.Initialize.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;
using Torvin.StateMachine;

/// <summary>
/// The two creatures as design data: health, blow, sight and reach, speed, the attack clip with its "Attack"
/// event, loot, effects and their look. One template per pooled kind.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The values of one kind of creature.</summary>
    public sealed record EnemyKind(
        Pools.Types PoolType,
        string Mesh,
        float Health,
        float Damage,
        float DetectRange,
        float AttackRange,
        float Speed,
        float AttackClipLength,
        float AttackEventTime,
        Pools.Types Drop,
        int DropAmount,
        float AimRange,
        float BodyRadius,
        float BodyHeight,
        Vector3 StrikePoint,
        float BarHeight,
        float BarWidth,
        float ModelScale,
        Color Blood);

    /// <summary>
    /// The blow lands 0.6 into a 1.2 clip, halfway through. With the clip looping, that is 3 damage
    /// per 1.2 seconds, or 2.5 per second.
    /// </summary>
    public static readonly EnemyKind Enemy1 = new(
        Pools.Types.Enemy1, EnemyMeshes.Crawler, Health: 20f, Damage: 3f, DetectRange: 6f, AttackRange: 1.5f, Speed: 2.8f,
        AttackClipLength: 1.2f, AttackEventTime: 0.6f, Drop: Pools.Types.Iron, DropAmount: 3, AimRange: LaserSetup.Enemy1Range,
        BodyRadius: 0.55f, BodyHeight: 0.95f, StrikePoint: new Vector3(0f, 0.4f, 0.9f), BarHeight: 1.45f, BarWidth: 0.8f,
        ModelScale: 1.2f, Blood: new Color(0.55f, 1f, 0.25f));

    /// <summary>
    /// Tougher, faster and harder hitting than Enemy1: 5 damage per 1.5 second cycle is about 3.3
    /// per second. Its blow lands later in the swing, at 0.85.
    /// </summary>
    public static readonly EnemyKind Enemy2 = new(
        Pools.Types.Enemy2, EnemyMeshes.Brute, Health: 50f, Damage: 5f, DetectRange: 7f, AttackRange: 1.8f, Speed: 3.4f,
        AttackClipLength: 1.5f, AttackEventTime: 0.85f, Drop: Pools.Types.Cobalt, DropAmount: 4, AimRange: LaserSetup.Enemy2Range,
        BodyRadius: 0.7f, BodyHeight: 1.9f, StrikePoint: new Vector3(0f, 0.6f, 1.1f), BarHeight: 2.45f, BarWidth: 1.15f,
        ModelScale: 1f, Blood: new Color(1f, 0.45f, 0.15f));

    /// <summary>How far loot lands from where its creature died, and how it gets there.</summary>
    public const float LootScatter = 1f;

    public const float LootJumpDuration = 0.45f;
    public const float LootJumpPower = 1.1f;
    /// <summary>
    /// Degrees per second for the NavAgent, so a full turn takes half a second. While striking, the
    /// melee behaviour turns the creature by its own turnSpeed instead.
    /// </summary>
    public const float TurnSpeed = 720f;

    /// <summary>A creature's burst is the rocks' one, tinted and this many times as full.</summary>
    public const float DeathBurstScale = 2.2f;

    /// <summary>
    /// Static initializers run in textual order, so this must stay below Enemy1 and Enemy2; placed
    /// above them, the list would hold nulls.
    /// </summary>
    public static IReadOnlyList<EnemyKind> Kinds { get; } = [Enemy1, Enemy2];

    /// <summary>Templates of the creatures' pooled kinds, for <see cref="PoolDefinitions.AddTo"/>.</summary>
    public static Dictionary<Pools.Types, Template> PoolTemplates() => new()
    {
        [Enemy1.PoolType] = new Template(Pools.GetTypeStr(Enemy1.PoolType), () => Build(Enemy1)),
        [Enemy2.PoolType] = new Template(Pools.GetTypeStr(Enemy2.PoolType), () => Build(Enemy2)),
    };

    /// <summary>
    /// One creature. Its parts are set up in component order, so the movement (which places the agent) comes
    /// before the state creator, whose first state walks from there.
    /// </summary>
    public static SceneObject Build(EnemyKind kind)
    {
        var root = new SceneObject(Pools.GetTypeStr(kind.PoolType)) { Layer = Layers.Enemy };

        var model = new SceneObject("Model", root);
        // Only the model child is scaled. The collider, marker points and health bar hang on the
        // root, so their sizes are given at final scale and must be adjusted by hand if ModelScale
        // changes.
        model.Transform.LocalScale = new Vector3(kind.ModelScale);
        var renderer = model.AddComponent(new MeshRenderer { Mesh = kind.Mesh, Material = new Material { Color = Color.White } });
        // The melee behaviour compares the event name by exact ordinal match, so clip and listener
        // share the constant; with a different name no blow would land.
        var attackClip = new AnimationClip(EnemyStaticHashes.AttackClipName, kind.AttackClipLength)
            .AddEvent(kind.AttackEventTime, EnemyStaticHashes.AttackEventName);
        model.AddComponent(new EnemyAnimationClips { attackClip = attackClip });
        var animator = model.AddComponent<Animator>();
        // The melee behaviour searches the root's children for this transmitter, takes its
        // animator from it and subscribes to its events while attacking.
        model.AddComponent(new AnimatorEventTransmitter { animator = animator });

        var aimPoint = new SceneObject("TargetPoint", root);
        // Slightly above mid-body: a height of 1.9 puts the point at 1.045.
        aimPoint.Transform.LocalPosition = new Vector3(0f, kind.BodyHeight * 0.55f, 0f);
        var strike = new SceneObject("StrikePoint", root);
        strike.Transform.LocalPosition = kind.StrikePoint;
        var bar = HealthBarContent.AddTo(root, new Vector3(0f, kind.BarHeight, 0f), kind.BarWidth, HealthBarContent.CreatureFill, canFade: false);

        // PlanetEnemy needs PoolType to return itself to the right pool; without a matching pool
        // it is merely deactivated.
        root.AddComponent(new PlanetEnemy { PoolType = kind.PoolType });
        root.AddComponent(new NavAgent { Speed = kind.Speed, AngularSpeed = TurnSpeed });
        // Centred at half the height so that the cylinder stands on the root's origin: for a
        // height of 1.9 it spans 0 to 1.9.
        root.AddComponent(new CylinderCollider
        {
            Radius = kind.BodyRadius,
            Height = kind.BodyHeight,
            Center = new Vector3(0f, kind.BodyHeight / 2f, 0f),
        });
        root.AddComponent(new Aimable { Range = kind.AimRange, targetPoint = aimPoint });
        root.AddComponent(new EnemyFieldOfView { detectRange = kind.DetectRange, attackRange = kind.AttackRange });
        root.AddComponent<EnemyMovementController>();
        var melee = root.AddComponent<SimpleMeleeHitEnemyAttackBehaviour>();
        // The behaviour is handed to the controller, and at each blow reads the damage and
        // striking part back from it.
        root.AddComponent(new EnemyAttackController { enemyAttackBehaviour = melee, Damage = kind.Damage, attackingObject = strike.Transform });
        root.AddComponent(new EnemyDamageController
        {
            maxHealth = kind.Health,
            dropResourcePoolType = kind.Drop,
            dropAmount = kind.DropAmount,
            scatterAmount = LootScatter,
            hitParticlePoolType = Pools.Types.RockLaserHitParticle,
            deathParticlePoolType = Pools.Types.RockExplodeParticle,
            hitParticleColor = kind.Blood,
            deathParticleColor = kind.Blood,
            deathParticleHeight = kind.BodyHeight * 0.5f,
            deathParticleScale = DeathBurstScale,
            healthBarController = bar,
            dropJumpDuration = LootJumpDuration,
            dropJumpPower = LootJumpPower,
            flyLootToPlayer = true,
        });
        root.AddComponent(new EnemyHitFlash { modelRenderer = renderer });
        root.AddComponent<StateController>();
        root.AddComponent<EnemyStateCreator>();
        return root;
    }
}
