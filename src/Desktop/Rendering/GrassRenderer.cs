using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Grass patches: blades that sway a little in a slow wind and lean away from the patch's effector point
/// (whoever stands in the patch), more at the tips than at the roots. Lit like every other mesh. The game
/// writes the point on every physics step while someone stands in the patch and leaves the last one when
/// they go, so blades whose point has not been written for a moment spring back up.
/// </summary>
internal sealed class GrassRenderer
{
    public const string EffectorProperty = "_EffectorPosition";

    /// <summary>Seconds without a fresh point before the blades start to rise, and how long they take.</summary>
    private const float ReleaseDelay = 0.15f;
    private const float ReleaseDuration = 0.6f;

    private readonly Dictionary<Domeworks.Engine.Material, Written> _written = new(ReferenceEqualityComparer.Instance);

    /// <param name="sparse">Fewer, wider blades (for a software renderer).</param>
    public GrassRenderer(ILog log, bool sparse)
    {
        Program = ShaderProgram.Load("grass", Vertex, ShaderSources.LitFragment, log);
        MeshKey = sparse ? ProceduralMeshes.SparseGrassPatch : GrassMeshes.Patch;
    }

    /// <summary>The patch mesh drawn for every grass renderer; its blades have one face, drawn from both sides.</summary>
    public string MeshKey { get; }

    /// <summary>Drawn and disposed with the scene's other programs.</summary>
    public ShaderProgram Program { get; }

    /// <summary>
    /// The patch's effector for the draw about to happen at <paramref name="seconds"/>; none (zero) or a stale
    /// one leaves the blades upright.
    /// </summary>
    public void SetEffector(MeshRenderer r, float seconds)
    {
        var material = r.Material;
        var e = material.GetVector(EffectorProperty);
        if (!_written.TryGetValue(material, out var written) || written.Version != material.Version)
        {
            if (_written.Count > 256) _written.Clear(); // patches of planets long gone
            written = new Written(material.Version, seconds);
            _written[material] = written;
        }

        var idle = seconds - written.Seconds;
        var strength = idle <= ReleaseDelay ? 1f : MathF.Max(0f, 1f - (idle - ReleaseDelay) / ReleaseDuration);
        Program.Set(Program.EffectorPosition, GlSpace.ToGl(new Vector3(e.X, e.Y, e.Z)));
        Program.Set(Program.EffectorOn, e == Vector4.Zero ? 0f : strength * strength * (3f - 2f * strength));
    }

    private readonly record struct Written(int Version, float Seconds);

    /// <summary>
    /// The scene's vertex pass with the blades bent: the push falls off with the flat distance from the
    /// effector, grows with the square of the height up the blade, and sinks the tip as it leans.
    /// </summary>
    private const string Vertex = ShaderSources.SceneVertexHead + ShaderSources.SceneVertexOutputs + """
        uniform vec3 effectorPosition;
        uniform float effectorOn;
        uniform float time;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float up = clamp(vertexPosition.y / 0.6, 0.0, 1.0);
            float bend = up * up;
            vec2 away = world.xz - effectorPosition.xz;
            float d = length(away);
            float push = effectorOn * (1.0 - smoothstep(0.35, 1.5, d));
            vec2 dir = d > 0.001 ? away / d : vec2(0.0);
            world.xz += dir * push * 0.5 * bend;
            world.y -= push * 0.28 * bend;
            float gust = sin(time * 1.6 + world.x * 0.7 + world.z * 0.5) + 0.5 * sin(time * 2.9 + world.z * 1.3);
            world.xz += vec2(0.05, 0.03) * gust * bend * (1.0 - push);
            emitScene(world);
        }
        """;
}
