/// <summary>Pacing of interstitial advertisements.</summary>
public sealed class GameAdvertisementManagerSettings
{
    public bool ShowIdleInterstitial;

    /// <summary>Seconds since the last interstitial (or the start) before the next may show.</summary>
    public float InterstitialAdShowingGap = 30f;

    /// <summary>Seconds since the last rewarded advertisement before an interstitial may show.</summary>
    public float RewardedAdShowingGap = 20f;

    public float IdleInterstitialAdShowingGap = 180f;

    /// <summary>No interstitial while the level counter is below this.</summary>
    public int ShowInterstitialAdAfterLevel = 2;
}
