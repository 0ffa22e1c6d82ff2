namespace Torvin.UIManager;

/// <summary>Every panel kind the UI library knows; values are fixed because scenes and saves refer to them.</summary>
public enum PanelType
{
    None = 0,
    Test = 2,
    Main = 5,
    Game = 10,
    Upgrade = 15,
    Revive = 16,
    WheelOfFortune = 20,
    ChestRoom = 25,
    LevelCompleted = 30,
    FailedLevel = 40,
    Continue = 45,
    SingleChest = 50,
    Tutorial = 60,
    Rate = 70,
    LockUI = 160,
    Empty = 170,
    Shop = 190,
    ItemUnlockedPanel = 210,
    Settings = 220,
    LevelSelection = 250,
    Loading = 260,
    Progress = 270,
    Fade = 280,
    PlanetSelection = 290,
    PowerUpOffer = 300,
    MoneySpecialOffer = 310,
    IAPBundle = 320,
    HouseUpgrade = 330,
}
