using Domeworks.Engine;

/// <summary>Decides when something hidden may appear (roads once the village is complete).</summary>
public abstract class AppearConditionChecker : Component
{
    public event Action? AppearConditionFulfilled;

    public abstract void CheckForAppear();

    public virtual void InvokeAppearConditionFulfilled() => AppearConditionFulfilled?.Invoke();
}
