using System.Numerics;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Runtime.Mathematics;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Desktop.Tests.Rendering;

public class CameraMappingTests
{
    const float W = 540, H = 960;

    static SceneCamera RigCamera()
    {
        var scene = new RuntimeScene();
        var camera = scene.Create("Camera").Add<SceneCamera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.5f;
        camera.FarClip = 300f;
        // Looking down the track from above and behind, turned a little so that left and right differ.
        camera.Transform.Position = new Vector3(1.5f, 12f, -14f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.6f, 0.05f);
        return camera;
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(0, 0)]
    [InlineData(540, 960)]
    [InlineData(60, 900)]
    [InlineData(500, 700)]
    public void Pointer_ray_of_the_picture_is_the_ray_the_game_picks_the_ground_with(float x, float y)
    {
        var camera = RigCamera();
        var view = CameraMapping.FromSceneCamera(camera);

        var (origin, direction) = CameraMath.ScreenToRay(view, W, H, new Vector2(x, y));
        var game = camera.RayThroughScreenPoint(new Vector2(x, y), new Vector2(W, H));

        var expected = Vector3.Normalize(game.Direction);
        Assert.Equal(expected.X, direction.X, 4);
        Assert.Equal(expected.Y, direction.Y, 4);
        Assert.Equal(expected.Z, direction.Z, 4);
        // Both rays start on the near plane, through the same point.
        Assert.True(Vector3.Distance(origin, game.Origin) < 1e-3f, $"origins {origin} and {game.Origin}");
    }

    [Fact]
    public void A_point_to_the_camera_right_is_drawn_right_of_centre_as_the_game_projects_it()
    {
        var camera = RigCamera();
        var vp = CameraMath.ViewProjection(CameraMapping.FromSceneCamera(camera), W, H);
        var point = camera.Transform.Position + camera.Transform.Forward * 20f + camera.Transform.Right * 3f;

        Assert.True(CameraMath.WorldToScreen(vp, point, W, H, out var drawn, out _));
        var game = camera.ProjectToScreen(point, new Vector2(W, H));

        Assert.True(drawn.X > W / 2);
        Assert.Equal(game.X, drawn.X, 2);
        Assert.Equal(game.Y, drawn.Y, 2);
    }

    [Fact]
    public void View_and_projection_match_the_game_camera_matrices()
    {
        var camera = RigCamera();
        var view = CameraMapping.FromSceneCamera(camera);
        var ours = CameraMath.ViewProjection(view, W, H);
        var theirs = camera.ViewMatrix * camera.ProjectionMatrix(W / H);
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
            Assert.Equal(theirs[row, column], ours[row, column], 3);
    }
}
