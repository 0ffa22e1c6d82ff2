using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>
    /// The offer spots: a round pad of radius 1 standing on y = 0 (0.13 high, its top inset), and its glow, a
    /// flat disc at y = 0 with a bright rim and a fainter middle that the material colours.
    /// </summary>
    public static IReadOnlyList<string> PowerUpKeys { get; } = [global::PowerUpMeshes.Pad, global::PowerUpMeshes.PadGlow];

    private static MeshData? BuildPowerUp(string key) => key switch
    {
        global::PowerUpMeshes.Pad => OfferPad(),
        global::PowerUpMeshes.PadGlow => PadGlow(),
        _ => null,
    };

    /// <summary>A low bevelled disc with a raised collar and a sunken top, and four studs round the rim.</summary>
    private static MeshData OfferPad()
    {
        var m = new MeshData();
        AddFrustum(m, Vector3.Zero, 1f, 0.95f, 0.08f, 36, Rgba.White);
        AddFrustum(m, new(0f, 0.08f, 0f), 0.95f, 0.9f, 0.04f, 36, new Rgba(215, 220, 230));
        AddFrustum(m, new(0f, 0.12f, 0f), 0.8f, 0.8f, 0.01f, 36, new Rgba(120, 126, 140));
        for (var i = 0; i < 4; i++)
        {
            var angle = MathF.PI / 4f + i * MathF.PI / 2f;
            AddFrustum(m, Polar(0.9f, angle) + new Vector3(0f, 0.1f, 0f), 0.06f, 0.04f, 0.05f, 8, Rgba.Own(240, 240, 250));
        }

        return m;
    }

    private static MeshData PadGlow()
    {
        var m = new MeshData();
        AddAnnulus(m, Vector3.Zero, 0.84f, 1f, 48, Rgba.White);
        AddAnnulus(m, Vector3.Zero, 0.3f, 0.84f, 48, new Rgba(255, 255, 255, 60));
        AddAnnulus(m, Vector3.Zero, 0.2f, 0.3f, 48, new Rgba(255, 255, 255, 200));
        return m;
    }
}
