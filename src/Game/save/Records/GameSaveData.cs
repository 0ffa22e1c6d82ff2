using System.Text.Json.Serialization;
using Torvin.SaveManager;

/// <summary>Game-wide flags, saved under "GameSaveData".</summary>
public sealed class GameSaveData
{
    public bool isPlanetSelectionButtonActivated;
    public bool isHapticActive = true;
    public bool isNoAdsPurchased;
    public bool isNoAdsOfferShown;
    public bool isSoundActive = true;
    public bool isMusicActive = true;

    /// <summary>UTC time the game last lost focus; the earliest date means never. A bad stored date reads as never.</summary>
    [JsonConverter(typeof(ExitTimeJsonConverter))]
    public DateTime applicationLastExitTime = ExitTime.Never;
}
