using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    // From 10 m up and 10 m back, looking at the origin: 60 degrees tall, 1 to 100 m deep, a square picture.
    static readonly ViewFrustum View = new(CameraMath.ViewProjection(CameraView.LookAt(new Vector3(0, 10, -10), Vector3.Zero, 60f, 1f, 100f), 500, 500));

    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 10f, -30f, 0.5f, false)] // behind the camera
    [InlineData(0f, 0f, 200f, 0.5f, false)] // past the far plane
    [InlineData(40f, 0f, 0f, 0.5f, false)] // off to the right
    [InlineData(-40f, 0f, 0f, 0.5f, false)]
    [InlineData(9f, 0f, 0f, 0.5f, false)] // just past the right edge, which lies near 8.2 m here
    [InlineData(9f, 0f, 0f, 1f, true)] // the same place, but large enough to reach into the picture
    public void A_sphere_may_show_when_any_of_it_is_inside_every_plane(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, View.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void A_primitives_bounding_radius_is_half_its_scaled_diagonal()
    {
        var world = Matrix4x4.CreateScale(2f, 4f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 0, 0);
        Assert.Equal(3f, ViewFrustum.BoundingRadius(world), 4);
    }
}
