using Domeworks.Engine;

/// <summary>
/// The game's physics layers, in one place so every query mask and every object agrees. Layer numbers are
/// scene data: never renumber, add new ones below.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The astronaut's body; interaction areas and pick-ups look for it.</summary>
    public const int Player = 8;

    /// <summary>Breakable resource providers (rocks, ore deposits, trees): the laser aims at and burns them.</summary>
    public const int Resource = 9;

    /// <summary>Creatures; the laser aims at them too.</summary>
    public const int Enemy = 10;

    /// <summary>Items that can be picked up; the astronaut's magnet searches this layer.</summary>
    public const int Collectable = 11;

    /// <summary>The solid bodies of buildings: the astronaut is stopped by them and slides along them.</summary>
    public const int Building = 12;

    /// <summary>Scenery that opens a see-through hole when it stands between the camera and the astronaut.</summary>
    public const int Cullable = 13;

    public static int PlayerMask => LayerMask.Bit(Player);

    public static int BuildingMask => LayerMask.Bit(Building);

    public static int CollectableMask => LayerMask.Bit(Collectable);

    public static int CullableMask => LayerMask.Bit(Cullable);

    /// <summary>What the aim search looks for and the laser's ray can hit: everything here carries an aim marker.</summary>
    public static int AimableMask => LayerMask.Bit(Resource) | LayerMask.Bit(Enemy);
}
