using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.PoolManager;

/// <summary>
/// The astronaut's health. Creatures' blows wear it down, each one showing a hit effect and flashing the
/// health bar; at zero the astronaut dies once (<see cref="PlayerDied"/>), and a short while later it is back
/// in the dome at full health (<see cref="PlayerRevived"/>). Nothing carried or earned is lost by dying.
/// </summary>
public class PlayerDamageController : Component, IDamagable
{
    public const float DefaultMaxHealth = 100f;
    public const float DefaultReviveDelay = 2f;

    public float maxHealth = DefaultMaxHealth;
    public Pools.Types hitParticlePoolType = Pools.Types.None;

    /// <summary>Set per scene; nothing plays it.</summary>
    public Pools.Types deathParticlePoolType = Pools.Types.None;

    public HealthBarController? healthBarController;

    /// <summary>Seconds from a death to the astronaut standing in the dome again.</summary>
    public float reviveDelay = DefaultReviveDelay;

    private float _currentHealth;
    private bool _isDead;
    private int _deaths;
    private Routine? _reviveRoutine;

    /// <summary>Raised after each blow that counted, with the health taken.</summary>
    public event Action<float>? Damaged;

    public float Health => _currentHealth;

    public float MaxHealth => maxHealth;

    public bool IsDead => _isDead;

    /// <summary>Deaths since the game started.</summary>
    public int Deaths => _deaths;

    public SceneObject TargetPoint => SceneObject;

    protected override void Awake()
    {
        if (!(maxHealth > 0f) || !float.IsFinite(maxHealth))
        {
            Log.Warning($"PlayerDamageController: maxHealth {maxHealth} is not a usable health; {DefaultMaxHealth} is used.");
            maxHealth = DefaultMaxHealth;
        }

        // The astronaut starts whole: a first blow must not be fatal.
        _currentHealth = maxHealth;
        Bar()?.InitializeHealthBar();
    }

    protected override void OnEnable()
    {
        // A death whose revival was cut off by a deactivation is finished now.
        if (_isDead && _reviveRoutine is not { IsRunning: true }) _reviveRoutine = StartRoutine(ReviveAfterDelay());
    }

    public void GetDamage(float amount, SceneObject source, Vector3 hitPosition)
    {
        // The dead feel nothing more, so a death is announced once; a blow that takes nothing is no blow.
        if (_isDead || !(amount > 0f) || !float.IsFinite(amount)) return;

        _currentHealth = Math.Clamp(_currentHealth - amount, 0f, maxHealth);
        if (hitParticlePoolType != Pools.Types.None)
        {
            var pools = PoolManager.Instance;
            if (pools is not null && !IsGone(pools)) pools.Spawn(hitParticlePoolType, hitPosition, Quaternion.Identity, null);
        }

        Bar()?.UpdateHealthBar(_currentHealth, maxHealth);
        Damaged?.Invoke(amount);
        if (_currentHealth <= 0f) Die();
    }

    private void Die()
    {
        _isDead = true;
        _deaths++;
        EventManager.Get<PlayerDied>().Execute();
        if (SceneObject.ActiveInHierarchy && !IsDestroyed) _reviveRoutine = StartRoutine(ReviveAfterDelay());
    }

    private IEnumerator ReviveAfterDelay()
    {
        if (reviveDelay > 0f) yield return new WaitForSeconds(reviveDelay);
        _reviveRoutine = null;
        Revive();
    }

    /// <summary>Full health and alive again; the movement puts the astronaut back at its start in the dome.</summary>
    private void Revive()
    {
        if (!_isDead) return;
        _isDead = false;
        _currentHealth = maxHealth;
        Bar()?.ResetHealthBarController();
        EventManager.Get<PlayerRevived>().Execute();
    }

    private HealthBarController? Bar() => healthBarController is null || IsGone(healthBarController) ? null : healthBarController;
}
