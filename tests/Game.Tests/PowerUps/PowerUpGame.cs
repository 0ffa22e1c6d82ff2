using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.SaveManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.PowerUps;

/// <summary>The real game with its power-ups: granting, the offer panel, the cards, and the record as stored.</summary>
internal static class PowerUpGame
{
    /// <summary>A game in the game scene whose power-up record has been read.</summary>
    public static GameHost Loaded(InMemoryKeyValueStore? store = null, IAdNetwork? ads = null)
    {
        var host = new GameHost(store, ads: ads).UntilGameScene();
        host.RunUntil(() => PowerUpsController.Instance?.IsLoaded == true, 2f, "the power-up record to be read");
        return host;
    }

    /// <summary>A game on its planet, ready to play.</summary>
    public static GameHost Playing(InMemoryKeyValueStore? store = null, IAdNetwork? ads = null)
    {
        var host = Loaded(store, ads).UntilPlanetPlayable();
        return host;
    }

    public static PowerUpsController Controller => PowerUpsController.Instance!;

    public static PowerUpOfferPanel Offer => UIManager.Instance!.GetPanelByType<PowerUpOfferPanel>(PanelType.PowerUpOffer)!;

    public static PowerUpsHolderPanel Cards => World.Current.FindFirst<PowerUpsHolderPanel>(includeInactive: true)!;

    public static void Grant(PowerUpID id, float duration = 0f) => EventManager.Get<PowerUpCollected>().Execute(id, duration);

    public static PowerUp? Running(PowerUpID id)
    {
        foreach (var powerUp in Controller.ActivePowerUps)
        {
            if (powerUp.PowerUpID == id) return powerUp;
        }

        return null;
    }

    /// <summary>Opens the offer for <paramref name="id"/> as a spot does.</summary>
    public static PowerUpOfferPanel OpenOffer(PowerUpID id)
    {
        Offer.SetOfferedPowerUp(id);
        UIManager.Instance!.ShowPanel(PanelType.PowerUpOffer, false);
        return Offer;
    }

    /// <summary>The record in the store, read through the current world's save manager.</summary>
    public static PowerUpsSaveData? Stored() => SaveManager.Instance!.LoadSaveData<PowerUpsSaveData>(PowerUpsController.SaveKey);

    /// <summary>Puts a record in the store before a game starts on it (as a game of this version left it).</summary>
    public static void StoreRecord(InMemoryKeyValueStore store, PowerUpsSaveData record)
    {
        using var world = new World(new WorldOptions { Store = store, RethrowExceptions = true });
        store.SetString(GameSaveCheckController.AppVersionKey, world.App.Version);
        var obj = new SceneObject("SaveManager");
        obj.AddComponent<SaveManager>();
        world.Add(obj);
        SaveManager.Instance!.SaveData(PowerUpsController.SaveKey, record);
    }

    public static PowerUpSaveData Entry(PowerUpID id, float duration, float timer) =>
        new() { powerUpID = id, duration = duration, timerValue = timer };
}
