using Torvin.EventManager;

/// <summary>An upgrade was bought and applied to a target.</summary>
public class UpgradeApplied : AEvent<UpgradeTargetId, Upgrade>
{
}
