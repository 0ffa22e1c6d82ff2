namespace Torvin.PoolManager;

/// <summary>A pooled object that can put itself back into its initial state and return to its pool.</summary>
public interface IDespawnable
{
    void ResetAndDespawn();
}
