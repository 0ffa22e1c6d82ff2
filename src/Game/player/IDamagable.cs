using Domeworks.Engine;

/// <summary>Anything the laser or a creature can hurt.</summary>
public interface IDamagable
{
    float Health { get; }

    void GetDamage(float amount, SceneObject source, System.Numerics.Vector3 hitPosition);
}
