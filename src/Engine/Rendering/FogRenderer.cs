using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Declares a fog-of-war layer over the ground around its object: a mask of alphas that game code clears in
/// circles, and how the front end shades it. Nothing here draws; the front end reads the registry.
/// </summary>
public sealed class FogRenderer : Component, IRenderRegistered
{
    private FogMask? _mask;

    /// <summary>Radius of the fogged disc, in world units around the object.</summary>
    public float Radius { get; set; } = 50f;

    /// <summary>Mask cells along one side.</summary>
    public int Resolution { get; set; } = 128;

    public Color Color { get; set; } = new(0.08f, 0.08f, 0.13f, 0.95f);

    /// <summary>How high the layer reaches above the ground.</summary>
    public float Height { get; set; } = 3f;

    /// <summary>The mask, made on first use with the radius and resolution set by then.</summary>
    public FogMask Mask => _mask ??= new FogMask(Radius, Resolution);

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Every cell of the mask to one alpha (255 fogged).</summary>
    public void ResetMask(byte alpha) => Mask.Reset(alpha);

    /// <summary>The alpha inside a circle around a world point; the change shows at once.</summary>
    public void SetAlpha(Vector3 worldPosition, float radius, byte alpha) => Mask.SetAlpha(worldPosition - Transform.Position, radius, alpha);

    /// <summary>
    /// Hands the mask to the front end. Changed rows are sent with the next frame in any case; forcing sends
    /// the whole mask again (after the front end lost its copy).
    /// </summary>
    public void PushMask(bool forceUpload = false)
    {
        if (forceUpload) Mask.MarkAllDirty();
    }

    /// <summary>The fog alpha over a world point.</summary>
    public byte AlphaAt(Vector3 worldPosition) => Mask.AlphaAt(worldPosition - Transform.Position);

    protected internal override void OnEnable() => SceneObject.World?.Render.Register(this);

    protected internal override void OnDisable() => SceneObject.World?.Render.Unregister(this);
}

/// <summary>The fog's companion on the same object: the camera the fog is drawn for (none: the main one).</summary>
public sealed class FogRendererManager : Component
{
    public Camera? Camera { get; set; }
}
