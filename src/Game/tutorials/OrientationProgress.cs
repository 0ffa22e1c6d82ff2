using Domeworks.Engine;

/// <summary>
/// Writes every record at once when saving comes back on after the orientation: the records changed while
/// it was off would otherwise wait for their next change, and a quit before that would lose what was earned.
/// </summary>
public static class OrientationProgress
{
    public static void SaveAll()
    {
        if (ResourceController.Instance is { } ledger && !Component.IsGone(ledger)) ledger.Save();
        if (GameManager.Instance?.Player is { } player && !Component.IsGone(player)) player.SavePlayerData();
        if (GameSaveDataController.Instance is { } game && !Component.IsGone(game)) game.SaveGameData();
        if (GameUpgradesManager.Instance is { } upgrades && !Component.IsGone(upgrades)) upgrades.Save();
        if (PowerUpsController.Instance is { } powerUps && !Component.IsGone(powerUps)) powerUps.Save();
        if (PlanetSaveManager.Instance is { } planets && !Component.IsGone(planets)) planets.SaveData();
        if (SavableObjectsControllersHolder.Instance is { } holder && !Component.IsGone(holder))
        {
            foreach (var controller in holder.savableObjectsControllers)
            {
                if (!Component.IsGone(controller)) controller.Save();
            }
        }

        TutorialManager.Instance?.SaveCompletedTutorials();
    }
}
