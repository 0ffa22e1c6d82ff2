using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// See-through holes: an object whose material carries a hole position (the camera's ray hit it) is drawn on
/// its own, and the lit shader drops its fragments inside a tube from the camera through that point, with a
/// dithered rim so the edge reads soft. Only that object opens; its neighbours keep drawing as before.
/// </summary>
internal sealed class CullHoles
{
    public const string PositionProperty = "_CullPosition";
    public const string RadiusProperty = "_CullRadius";

    private readonly ShaderProgram _lit;
    private readonly int _cullHole;

    public CullHoles(ShaderProgram lit)
    {
        _lit = lit;
        _cullHole = Raylib.GetShaderLocation(lit.Shader, "cullHole");
    }

    /// <summary>True while the object's hole is open; such an object stays out of instanced batches.</summary>
    public static bool IsOpen(MeshRenderer r)
    {
        var material = r.Material;
        return material.HasFloat(RadiusProperty) && material.GetVector(PositionProperty) != Vector4.Zero;
    }

    /// <summary>Sets the hole for the object about to be drawn with <paramref name="program"/>; false when it has none.</summary>
    public bool Begin(ShaderProgram program, MeshRenderer r, Vector3 cameraGl, float curvature)
    {
        if (program != _lit || _cullHole < 0 || !IsOpen(r)) return false;
        var material = r.Material;
        var p = material.GetVector(PositionProperty);
        // Bent as the object's fragments are, so the tube meets the point where it is seen.
        var gl = GlSpace.ToGl(new Vector3(p.X, p.Y, p.Z));
        var dx = gl.X - cameraGl.X;
        var dz = gl.Z - cameraGl.Z;
        gl.Y -= (dx * dx + dz * dz) * curvature;
        var radius = MathF.Max(material.GetFloat(RadiusProperty), 0.05f);
        Raylib.SetShaderValue(_lit.Shader, _cullHole, new Vector4(gl, radius), ShaderUniformDataType.Vec4);
        return true;
    }

    public void End() => Raylib.SetShaderValue(_lit.Shader, _cullHole, Vector4.Zero, ShaderUniformDataType.Vec4);

    /// <summary>The lines the lit fragment pass runs first: drop what lies inside an open hole.</summary>
    public const string FragmentCheck = """
            if (cullHole.w > 0.0)
            {
                vec3 toHole = cullHole.xyz - cameraPosition;
                vec3 along = normalize(toHole);
                vec3 rel = fragWorld - cameraPosition;
                float off = length(rel - along * dot(rel, along));
                // A 4x4 ordered dither over the outer fifth of the radius feathers the rim.
                const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
                ivec2 c = ivec2(mod(gl_FragCoord.xy, 4.0));
                float dither = bayer[c.x + c.y * 4] / 16.0;
                if (dot(rel, along) > 0.0 && off < cullHole.w * (0.8 + 0.2 * dither)) discard;
            }
        """;
}
