using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class CameraMathTests
{
    const float W = 540, H = 960;
    static readonly CameraView Camera = CameraView.LookAt(new Vector3(0, 10, -10), new Vector3(0, 0, 10), 60f, 0.5f, 200f);

    [Fact]
    public void Target_lands_in_the_middle_and_x_points_right_y_up()
    {
        var vp = CameraMath.ViewProjection(Camera, W, H);
        Assert.True(CameraMath.WorldToScreen(vp, Camera.Target, W, H, out var centre, out _));
        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        CameraMath.WorldToScreen(vp, Camera.Target + Vector3.UnitX, W, H, out var right, out _);
        CameraMath.WorldToScreen(vp, Camera.Target + Vector3.UnitY, W, H, out var up, out _);
        Assert.True(right.X > centre.X, "+x must be to the right on screen");
        Assert.True(up.Y < centre.Y, "+y must be up on screen");
    }

    [Fact]
    public void Points_behind_the_camera_or_past_its_far_plane_are_not_on_screen()
    {
        var vp = CameraMath.ViewProjection(Camera, W, H);
        Assert.False(CameraMath.WorldToScreen(vp, Camera.Position - new Vector3(0, 0, 5), W, H, out _, out _));
        Assert.False(CameraMath.WorldToScreen(vp, Camera.Position + Vector3.Normalize(Camera.Target - Camera.Position) * 300f, W, H, out _, out _));
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        var vp = CameraMath.ViewProjection(Camera, W, H);
        var forward = Vector3.Normalize(Camera.Target - Camera.Position);
        var near = Vector4.Transform(new Vector4(Camera.Position + forward * Camera.Near, 1), vp);
        var far = Vector4.Transform(new Vector4(Camera.Position + forward * Camera.Far, 1), vp);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void One_metre_spans_the_pixels_the_field_of_view_gives_at_that_distance()
    {
        var vp = CameraMath.ViewProjection(Camera, W, H);
        var forward = Vector3.Normalize(Camera.Target - Camera.Position);
        CameraMath.WorldToScreen(vp, Camera.Position + forward * 20f, W, H, out _, out var pixels);
        var expected = H / (2f * MathF.Tan(MathF.PI / 6f) * 20f);
        Assert.Equal(expected, pixels, 2);
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(10, 900)]
    [InlineData(530, 700)]
    public void A_pixels_ray_passes_through_the_ground_point_seen_there(float x, float y)
    {
        var (origin, direction) = CameraMath.ScreenToRay(Camera, W, H, new Vector2(x, y));
        Assert.Equal(1f, direction.Length(), 4);
        var ground = origin + direction * (-origin.Y / direction.Y);
        CameraMath.WorldToScreen(CameraMath.ViewProjection(Camera, W, H), ground, W, H, out var back, out _);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }
}
