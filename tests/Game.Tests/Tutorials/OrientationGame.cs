using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.TutorialTests;

/// <summary>
/// The real game on a store that has never seen the first-play guidance, with the astronaut moved by hand
/// from one target of the guidance to the next, as a player would walk there.
/// </summary>
internal sealed class OrientationGame : IDisposable
{
    private OrientationGame(GameHost host) => Host = host;

    public GameHost Host { get; private set; }

    public Planet Planet => Host.CurrentPlanet!;

    public OrientationTutorialChain? Chain => Planet.SceneObject.GetComponentInChildren<OrientationTutorialChain>(includeInactive: true) is { } c && !Component.IsGone(c) ? c : null;

    public T Step<T>() where T : Tutorial => Planet.SceneObject.GetComponentInChildren<T>(includeInactive: true)!;

    public Player Astronaut => GameManager.Instance!.Player!;

    public ResourceBag Bag => Astronaut.GetComponent<ResourceBag>()!;

    public static int Ledger(ResourceType type) => ResourceController.Instance!.GetResourceAmount(type);

    public static OrientationGame Start(InMemoryKeyValueStore? store = null)
    {
        var host = new GameHost(store, firstPlay: true).UntilGameScene().UntilPlanetPlayable();
        var game = new OrientationGame(host);
        host.RunUntil(() => game.Chain?.IsChainActivated == true, 2f, "the orientation to strip the planet");
        return game;
    }

    /// <summary>Closes the game (a quit counts as losing focus, so everything that saves on it tries) and starts it again on the same store.</summary>
    public void QuitAndRestart()
    {
        Host.World.Quit();
        Host = Host.Restart();
        Host.UntilGameScene().UntilPlanetPlayable();
        Host.RunUntil(() => Chain?.IsChainActivated == true, 2f, "the orientation to strip the planet again");
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Puts the astronaut at <paramref name="at"/> (on the ground) facing <paramref name="facing"/>.</summary>
    public void StandAt(Vector3 at, Vector3? facing = null)
    {
        Astronaut.Transform.Position = new Vector3(at.X, 0f, at.Z);
        var look = (facing ?? at + Vector3.UnitZ) - at;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) Astronaut.Transform.Rotation = MathX.LookRotation(look, Vector3.UnitY);
    }

    public void CollectOxygen(Collectable oxygen)
    {
        StandAt(oxygen.Transform.Position);
        Host.RunUntil(() => Component.IsGone(oxygen) || oxygen.IsCollected, 5f, $"{oxygen.Name} to be collected");
    }

    /// <summary>Stands in the pump's area until the step has counted <paramref name="units"/> units, then walks away.</summary>
    public void GiveToPump(int units)
    {
        var step = Step<GiveOxygensToPumpMachineTutorial>();
        var tank = Planet.BuildingsController!.GetBuildingById<PumpMachineBuilding>(BuildingId.PumpMachine)!.GetComponent<PumpMachineBuildingTankController>()!;
        StandAt(tank.InteractionArea!.Transform.Position);
        Host.RunUntil(() => Component.IsGone(step) || step.OxygenAmountCounter >= units || Chain!.CurrentTutorial != step, 5f, $"{units} units given");
        StandAt(new Vector3(0f, 0f, -3f));
        Host.Tick(3);
    }

    /// <summary>Stands next to the provider until it breaks, then waits for its items to arrive.</summary>
    public void Break(BreakableResourceProvider provider)
    {
        Host.RunUntil(() => provider.SceneObject.ActiveInHierarchy, 3f, $"{provider.Name} to be shown");
        var at = provider.Transform.Position;
        var toCentre = -at;
        toCentre.Y = 0f;
        StandAt(at + Vector3.Normalize(toCentre) * 1.2f, at);
        Host.RunUntil(() => provider.IsBroken, 10f, $"{provider.Name} to break");
        Host.Run(2f);
    }

    public void PayIntoSellArea()
    {
        var area = Planet.UnlockAreasController!.GetUnlockAreaById(UnlockAreaId.ResourceSellBuildingUnlockArea)!.GetComponentInChildren<UnlockArea>(includeInactive: true)!;
        StandAt(area.interactionArea!.Transform.Position);
        var paid = false;
        area.ResourceGathered += (_, _) => paid = true;
        Host.RunUntil(() => paid, 5f, "the first payment into the sell area");
    }

    /// <summary>Everything in the store now, key by key.</summary>
    public Dictionary<string, string?> StoreContent() => Host.Store.Keys.ToDictionary(k => k, k => Host.Store.GetString(k));

    /// <summary>The keys whose stored value differs from <paramref name="before"/>, added ones included.</summary>
    public List<string> ChangedSince(Dictionary<string, string?> before) =>
        StoreContent().Where(p => !before.TryGetValue(p.Key, out var old) || old != p.Value).Select(p => p.Key).Order(StringComparer.Ordinal).ToList();

    public List<TutorialID>? StoredTutorials() => SaveManager.Instance!.LoadSaveData<List<TutorialID>>(TutorialManager.SaveKey);
}
