/// <summary>Mesh key of the guidance arrow; the front end builds it pointing down with its tip at the origin.</summary>
public static class TutorialMeshes
{
    public const string Arrow = "tutorial/arrow";
}
