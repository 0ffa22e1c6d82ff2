/// <summary>Mesh keys of the wandering characters; the front end builds and poses a low-poly model for each.</summary>
public static class PlanetCharacterMeshes
{
    /// <summary>A small round rover on four wheels with a dish on a mast, about 0.7 tall, facing +Z; the material colours the shell.</summary>
    public const string Rover = "character/rover";

    /// <summary>A round woolly grazer on four short legs, about 0.8 tall, facing +Z; the material colours the wool.</summary>
    public const string Grazer = "character/grazer";
}
