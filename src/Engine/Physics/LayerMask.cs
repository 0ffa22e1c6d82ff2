namespace Domeworks.Engine;

/// <summary>
/// Layer masks are plain ints, one bit per <see cref="SceneObject.Layer"/> (0 to 31). Build them once at
/// setup and keep them in a field; queries take the int.
/// </summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The mask of the given layers. Layers outside 0..31 are skipped with a warning.</summary>
    public static int Of(params int[] layers)
    {
        var mask = 0;
        if (layers is null) return mask;
        foreach (var layer in layers)
        {
            if ((uint)layer < 32u) mask |= 1 << layer;
            else World.CurrentLog.Write(LogLevel.Warning, $"LayerMask: layer {layer} is outside 0..31 and was skipped.");
        }

        return mask;
    }

    /// <summary>The single bit of <paramref name="layer"/>, or 0 for a layer outside 0..31.</summary>
    public static int Bit(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
