using Domeworks.Engine;

namespace Torvin.PoolManager;

/// <summary>The closed list of pooled kinds. Scene and design data store the numbers: never renumber.</summary>
public class Pools : Component
{
    public enum Types
    {
        None = 0,
        Oxygen = 1,
        Iron = 2,
        Cobalt = 3,
        Silicon = 4,
        Dna = 5,
        Money = 6,
        Carbon = 7,
        RockExplodeParticle = 50,
        RockLaserHitParticle = 51,
        PumpMachineOxygenBlastParticle = 52,
        FloatingResourceText = 70,
        PumpMachineShockWave = 80,
        Enemy1 = 100,
        Enemy2 = 101,
    }

    /// <summary>The member's name; literal strings so hot paths never format an enum.</summary>
    public static string GetTypeStr(Types poolType) => poolType switch
    {
        Types.None => nameof(Types.None),
        Types.Oxygen => nameof(Types.Oxygen),
        Types.Iron => nameof(Types.Iron),
        Types.Cobalt => nameof(Types.Cobalt),
        Types.Silicon => nameof(Types.Silicon),
        Types.Dna => nameof(Types.Dna),
        Types.Money => nameof(Types.Money),
        Types.Carbon => nameof(Types.Carbon),
        Types.RockExplodeParticle => nameof(Types.RockExplodeParticle),
        Types.RockLaserHitParticle => nameof(Types.RockLaserHitParticle),
        Types.PumpMachineOxygenBlastParticle => nameof(Types.PumpMachineOxygenBlastParticle),
        Types.FloatingResourceText => nameof(Types.FloatingResourceText),
        Types.PumpMachineShockWave => nameof(Types.PumpMachineShockWave),
        Types.Enemy1 => nameof(Types.Enemy1),
        Types.Enemy2 => nameof(Types.Enemy2),
        // A number from data that is not a member: show the number rather than fail.
        _ => ((int)poolType).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
