using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>
    /// The guidance arrow: pointing down with its tip at the origin, 1.6 tall (an eight-sided head 0.9 high and
    /// 0.5 across, then a thin shaft), with a darker rim under the head so it reads against a bright ground.
    /// </summary>
    public static IReadOnlyList<string> TutorialKeys { get; } = [global::TutorialMeshes.Arrow];

    public const float ArrowHeight = 1.6f;

    private static MeshData? BuildTutorial(string key) => key switch
    {
        global::TutorialMeshes.Arrow => TutorialArrow(),
        _ => null,
    };

    private static MeshData TutorialArrow()
    {
        var m = new MeshData();
        AddFrustum(m, Vector3.Zero, 0f, 0.5f, 0.9f, 8, Rgba.White);
        AddFrustum(m, new Vector3(0f, 0.9f, 0f), 0.5f, 0.42f, 0.07f, 8, new Rgba(190, 190, 190));
        AddFrustum(m, new Vector3(0f, 0.97f, 0f), 0.14f, 0.14f, ArrowHeight - 0.97f, 8, Rgba.White, 0f, new Rgba(235, 235, 235));
        return m;
    }
}
