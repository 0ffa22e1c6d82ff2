using Domeworks.Engine;

/// <summary>
/// When the game quits, units on their way to the astronaut arrive at once, so they are credited and saved
/// with the last commit instead of vanishing with the closing game: items a broken provider still holds for
/// its hand-over, and every item in flight.
/// </summary>
public sealed class FlightsLandOnQuit : Component
{
    protected override void OnApplicationFocusLost()
    {
        var world = SceneObject.World;
        if (world is null || !world.QuitRequested) return;

        // Runs once, at the quit: clarity wins over allocation here.
        foreach (var provider in world.FindAll<CollectImmediatelyResourceProviderCB>()) provider.HandOverNow();
        foreach (var item in world.FindAll<Collectable>())
        {
            if (!IsGone(item) && item.IsInFlight) item.MovementBehavior!.CompleteMovement();
        }
    }
}
