using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The side and far planes of the camera's view in GL space, for skipping objects that cannot be on screen
/// (most of a planet's hundreds of bubbles and props are behind the camera or over the horizon).
/// </summary>
public struct ViewFrustum
{
    private Vector4 _left;
    private Vector4 _right;
    private Vector4 _bottom;
    private Vector4 _top;
    private Vector4 _far;

    /// <summary>A right-handed view from <paramref name="eye"/> towards <paramref name="target"/>, as raylib sets it up.</summary>
    public static ViewFrustum Of(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(
            Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 180f, aspect > 0f ? aspect : 1f, MathF.Max(near, 0.001f), MathF.Max(far, near + 0.01f));
        var m = view * projection;
        // Row vectors: clip = v · M, so each clip coordinate is a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            _left = Normalized(w + x),
            _right = Normalized(w - x),
            _bottom = Normalized(w + y),
            _top = Normalized(w - y),
            _far = Normalized(w - z),
        };
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool MayShow(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius && Vector4.Dot(_bottom, p) >= -radius
            && Vector4.Dot(_top, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
