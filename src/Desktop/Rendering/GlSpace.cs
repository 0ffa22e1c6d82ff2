using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+X right, +Y up, +Z forward); OpenGL and raylib are right-handed. Mirroring X
/// maps one onto the other, so a camera looking down +Z still sees +X on its right. The mirror flips the
/// turn of every triangle, which the mesh upload undoes.
/// </summary>
public static class GlSpace
{
    /// <summary>The mirror as a row-vector matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToGl(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>
    /// An engine local-to-world matrix (row vectors) as the model matrix raylib takes: mirrored into GL
    /// space, then transposed into raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);
}
