/*
 * Checks sphere culling against one fixed camera, with cases placed around the edges of its view.
 * A sphere may be dropped when it lies wholly outside; one that reaches in must be kept.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

public class ViewFrustumTests
{
    // The follow camera: up and behind, looking down at the origin (GL space), a 16:9 window.
    private static readonly ViewFrustum View = ViewFrustum.Of(new Vector3(0f, 14f, -10f), Vector3.Zero, Vector3.UnitY, 50f, 16f / 9f, 0.3f, 1000f);

    /// <summary>
    /// At the origin's depth the side edge is about 14.3 units out. The sphere at x = 17 lies about
    /// 2.1 beyond that slanted plane, so its radius of 4 reaches in.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Cases => new()
    {
        { "the point looked at", 0f, 0f, 0f, 0.1f, true },
        { "behind the camera", 0f, 14f, -30f, 1f, false },
        { "far out to the side", 80f, 0f, 0f, 1f, false },
        { "just off the side, but big enough to reach in", 17f, 0f, 0f, 4f, true },
        { "level with the camera far ahead, above the top edge", 0f, 14f, 30f, 1f, false },
        { "straight below the camera, under the bottom edge", 0f, -20f, -10f, 1f, false },
        { "deep under the ground ahead, still in view", 0f, -60f, 20f, 1f, true },
        { "past the far plane", 0f, 0f, 1200f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Spheres_are_kept_unless_wholly_outside(string where, float x, float y, float z, float radius, bool kept)
    {
        Assert.True(View.MayShow(new Vector3(x, y, z), radius) == kept, where);
    }
}
