using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Render;

/// <summary>What the renderer leaves out: only what lies wholly outside the view of a camera in the left-handed world.</summary>
public sealed class ViewFrustumTests
{
    // A camera at (0, 5, -10) looking along +z, 60° high, portrait, near 0.3, far 100.
    static ViewFrustum Camera() => ViewFrustum.FromViewProjection(
        ViewProjection.View(new Vector3(0f, 5f, -10f), Quaternion.Identity) * ViewProjection.Perspective(60f, 540f / 960f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 5f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 5f, -20f, 0.5f, false)]    // behind the camera
    [InlineData(0f, 5f, -20f, 11f, true)]      // behind, but big enough to reach round it
    [InlineData(30f, 5f, 10f, 0.5f, false)]    // far off to the right
    [InlineData(-30f, 5f, 10f, 0.5f, false)]   // far off to the left
    [InlineData(6f, 5f, 10f, 0.5f, true)]      // near the right edge, inside
    [InlineData(0f, 40f, 10f, 0.5f, false)]    // high above
    [InlineData(0f, 5f, 120f, 0.5f, false)]    // past the far plane
    [InlineData(0f, 5f, 120f, 35f, true)]      // past it, reaching back in
    public void SpheresOutsideTheViewAreLeftOut(float x, float y, float z, float radius, bool reaches) =>
        Assert.Equal(reaches, Camera().Reaches(new Vector3(x, y, z), radius));

    [Fact]
    public void ABoxCountsByItsPlacedSizeTurnAndPlace()
    {
        var f = Camera();
        var unit = (Min: new Vector3(-0.5f), Max: new Vector3(0.5f));
        // A long rail beside the camera, its centre behind it: stretched along z it still reaches into the view.
        var rail = Matrix4x4.CreateScale(0.5f, 1f, 60f) * Matrix4x4.CreateTranslation(3f, 0f, -15f);
        Assert.True(f.Reaches(unit.Min, unit.Max, rail));
        // The same rail turned across the track stays behind the camera.
        var across = Matrix4x4.CreateScale(0.5f, 1f, 6f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(0f, 0f, -15f);
        Assert.False(f.Reaches(unit.Min, unit.Max, across));
    }
}
