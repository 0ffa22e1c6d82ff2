/// <summary>Mesh keys of the buildings and areas, in one place; the front end builds a low-poly model for each.</summary>
public static class BuildingMeshes
{
    /// <summary>The sell building's body (a low box with an opening on top).</summary>
    public const string Sell = "building/sell";

    /// <summary>One of the two lids of the sell building; it turns about its local z.</summary>
    public const string SellLid = "building/sell-lid";

    public const string Upgrade = "building/upgrade";

    /// <summary>A flat unit square on the ground; its scale is the marked patch.</summary>
    public const string GroundMark = "area/ground-mark";

    /// <summary>A flat ring on the ground drawn up to the material's <see cref="WorldFillImage.FillProperty"/> (0..1).</summary>
    public const string FillRing = "building/fill-ring";
}
