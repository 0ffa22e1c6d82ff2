using System.Numerics;
using Domeworks.Engine;

/// <summary>How the sell and upgrade buildings appear when their unlock area is paid off.</summary>
internal static class BuildingAppearance
{
    public const float Duration = 0.5f;

    /// <summary>
    /// With animation the building bounces up from nothing; restoring a saved unlock shows it as it stands.
    /// The returned tween (or none) belongs to the caller, who kills it when it goes.
    /// </summary>
    public static Tween? Play(Transform building, bool withAnim)
    {
        Tweens.Kill(building);
        if (!withAnim) return null;
        building.LocalScale = Vector3.Zero;
        return building.ScaleTo(Vector3.One, Duration).SetEase(Ease.OutBounce);
    }
}
