using Domeworks.Engine;

/// <summary>How a creature attacks; its attack controller starts and stops it.</summary>
public abstract class EnemyAttackBehaviour : Component
{
    public virtual void ExecuteBehaviour()
    {
    }

    public virtual void StopBehaviour()
    {
    }
}
