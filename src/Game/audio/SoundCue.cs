using Domeworks.Engine;

/// <summary>
/// The game's sound cues by name, and the one call game code makes to raise one. The desktop turns each
/// name into its effect; the names are also the keys of the run report's sound counts.
/// </summary>
public static class SoundCue
{
    public const string Collect = "Collect";
    public const string LaserBurn = "LaserBurn";
    public const string RockBreak = "RockBreak";
    public const string PumpStroke = "PumpStroke";
    public const string DomeGrow = "DomeGrow";
    public const string UnlockTick = "UnlockTick";
    public const string Unlock = "Unlock";
    public const string Sell = "Sell";
    public const string UpgradeBought = "UpgradeBought";
    public const string Warning = "Warning";
    public const string Click = "Click";
    public const string OfferPopUp = "OfferPopUp";
    public const string CreatureAttack = "CreatureAttack";
    public const string CreatureDeath = "CreatureDeath";
    public const string AstronautHit = "AstronautHit";
    public const string Purchase = "Purchase";

    /// <summary>The calm music that loops under the game.</summary>
    public const string CalmMusic = "Calm";

    public static readonly string[] All =
    [
        Collect, LaserBurn, RockBreak, PumpStroke, DomeGrow, UnlockTick, Unlock, Sell, UpgradeBought, Warning, Click, OfferPopUp,
        CreatureAttack, CreatureDeath, AstronautHit, Purchase,
    ];

    /// <summary>Raises <paramref name="cue"/> in the running world; nothing without one.</summary>
    public static void Play(string cue, float pitch = 1f) => World.CurrentOrNull?.Sound.Play(cue, pitch);
}
