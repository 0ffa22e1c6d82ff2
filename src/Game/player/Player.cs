/*
 * Awake loads the record through SaveManager and prepares the listener that OnEnable and OnDisable
 * attach and detach, so it has to run before them. Each completed level transition then resets the
 * planet's fog. Nothing here saves by itself: SavePlayerData writes the record back when called.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

/// <summary>The astronaut. Holds the player's record (the bag's contents), loaded when it is created.</summary>
public class Player : Component, IInteractionAreaUser
{
    public const string SaveKey = "PlayerSaveData";

    public InteractionAreaUserType interactionAreaUserType = InteractionAreaUserType.Player;

    private PlayerSaveData _playerSaveData = new();
    private bool _isLoaded;
    private Action<Planet>? _onLevelTransitionCompleted;

    public PlayerSaveData PlayerSaveData => _playerSaveData;

    public InteractionAreaUserType InteractionAreaUserType => interactionAreaUserType;

    protected override void Awake()
    {
        // Without a SaveManager, or when the load yields null, the player starts with a fresh
        // record.
        _playerSaveData = SaveManager.Instance?.LoadSaveData<PlayerSaveData>(SaveKey) ?? new PlayerSaveData();
        // A loaded record may hold no dictionary; an empty one spares readers a null.
        _playerSaveData.ResourceBagResourceAmounts ??= new Dictionary<ResourceType, int>();
        _isLoaded = true;
        _onLevelTransitionCompleted = OnLevelTransitionCompleted;
    }

    protected override void OnEnable() => EventManager.Get<LevelTransitionCompleted>().AddListener(_onLevelTransitionCompleted!);

    protected override void OnDisable() => EventManager.Get<LevelTransitionCompleted>().RemoveListener(_onLevelTransitionCompleted!);

    /// <summary>A planet shown again starts fogged, then clears around the dome and the astronaut.</summary>
    private void OnLevelTransitionCompleted(Planet planet)
    {
        var fog = planet.FogOfWarController;
        if (IsGone(fog)) return;
        fog!.ResetFogOfWar();
        fog.Initialize(Transform);
    }

    public void SavePlayerData()
    {
        // Before Awake the field holds only a blank record, which would overwrite the stored one.
        if (!_isLoaded) return;
        SaveManager.Instance?.SaveData(SaveKey, _playerSaveData);
    }
}
