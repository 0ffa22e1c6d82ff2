using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>The astronaut. Holds the player's record (the bag's contents), loaded when it is created.</summary>
public class Player : Component, IInteractionAreaUser
{
    public const string SaveKey = "PlayerSaveData";

    public InteractionAreaUserType interactionAreaUserType = InteractionAreaUserType.Player;

    private PlayerSaveData _playerSaveData = new();
    private bool _isLoaded;

    public PlayerSaveData PlayerSaveData => _playerSaveData;

    public InteractionAreaUserType InteractionAreaUserType => interactionAreaUserType;

    protected override void Awake()
    {
        _playerSaveData = SaveManager.Instance?.LoadSaveData<PlayerSaveData>(SaveKey) ?? new PlayerSaveData();
        _playerSaveData.ResourceBagResourceAmounts ??= new Dictionary<ResourceType, int>();
        _isLoaded = true;
    }

    public void SavePlayerData()
    {
        if (!_isLoaded) return;
        SaveManager.Instance?.SaveData(SaveKey, _playerSaveData);
    }
}
