using Domeworks.Engine;

/// <summary>A house's door as its citizens use it: it shuts only once nobody is stepping through it.</summary>
public static class CitizenDoorway
{
    /// <summary>Opens the doors of <paramref name="house"/>; doors already open for another citizen are left as they are.</summary>
    public static void Open(CitizenHouse? house)
    {
        if (house is null || Component.IsGone(house)) return;
        if (house.DoorController is { IsOpen: true }) return;
        house.OpenCloseDoors(true);
    }

    /// <summary>Closes the doors of <paramref name="house"/> unless another of its citizens is still in the doorway.</summary>
    public static void CloseBehind(CitizenHouse? house, Citizen passer)
    {
        if (house is null || Component.IsGone(house)) return;
        var citizens = house.Citizens;
        for (var i = 0; i < citizens.Count; i++)
        {
            var other = citizens[i];
            if (other == passer || Component.IsGone(other)) continue;
            if (other.Movement is { IsMovingStraight: true }) return;
        }

        house.OpenCloseDoors(false);
    }
}
