using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>
    /// The guidance arrow: pointing down with its tip at the origin, 1.3 tall (a four-sided head 0.55 high and
    /// 0.42 across, then a square shaft), with a darker rim under the head so it reads against a bright ground.
    /// </summary>
    public static IReadOnlyList<string> TutorialKeys { get; } = [global::TutorialMeshes.Arrow];

    public const float ArrowHeight = 1.3f;

    private static MeshData? BuildTutorial(string key) => key switch
    {
        global::TutorialMeshes.Arrow => TutorialArrow(),
        _ => null,
    };

    private static MeshData TutorialArrow()
    {
        var m = new MeshData();
        const float turn = MathF.PI / 4f;
        AddFrustum(m, Vector3.Zero, 0f, 0.42f, 0.55f, 4, Rgba.White, turn);
        AddFrustum(m, new Vector3(0f, 0.55f, 0f), 0.42f, 0.36f, 0.06f, 4, new Rgba(190, 190, 190), turn);
        AddFrustum(m, new Vector3(0f, 0.61f, 0f), 0.17f, 0.17f, ArrowHeight - 0.61f, 4, Rgba.White, turn, new Rgba(235, 235, 235));
        return m;
    }
}
