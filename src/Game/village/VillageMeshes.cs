/// <summary>Mesh keys of the village, in one place; the front end builds a low-poly model for each.</summary>
public static class VillageMeshes
{
    /// <summary>
    /// A house at each level, facing +Z with its front wall at z = <see cref="VillageContent.HouseFrontZ"/> and a
    /// dark doorway in it: a cottage, then a wider two-storey house, then a big house with a tower.
    /// </summary>
    public const string HouseLevel1 = "village/house-1";

    public const string HouseLevel2 = "village/house-2";
    public const string HouseLevel3 = "village/house-3";

    /// <summary>One door leaf standing on y = 0, centred on its x; the right leaf is the same leaf.</summary>
    public const string Door = "village/door";

    /// <summary>A small villager, feet at the origin, facing +Z; the material colours the clothes.</summary>
    public const string Citizen = "village/citizen";

    /// <summary>A flat road strip at y = 0, one unit wide and one long (along z), centred; its scale is the piece.</summary>
    public const string Road = "village/road";

    /// <summary>A flat paved disc at y = 0, radius 1, where roads meet.</summary>
    public const string Plaza = "village/plaza";

    /// <summary>The wooden pallet the money stack stands on, 2.5 × 1.3, standing on y = 0 with its top at 0.1.</summary>
    public const string Pallet = "village/pallet";

    /// <summary>The village's sign post, standing on y = 0, about 1.6 tall.</summary>
    public const string SignPost = "village/sign-post";

    public static string HouseOf(int level) => level switch
    {
        <= 1 => HouseLevel1,
        2 => HouseLevel2,
        _ => HouseLevel3,
    };
}
