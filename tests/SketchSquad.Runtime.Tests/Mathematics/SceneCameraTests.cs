using System.Numerics;
using SketchSquad.Runtime.Mathematics;
using Plane = SketchSquad.Runtime.Mathematics.Plane;

namespace SketchSquad.Runtime.Tests.Mathematics;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class SceneCameraTests
{
    static readonly Vector2 Screen = new(1080, 1920);

    static SceneCamera MakeCamera()
    {
        var scene = new Scene();
        var rig = scene.Create("rig");
        rig.Transform.Position = new Vector3(0, 12, -8);
        var camera = scene.Create("camera", rig.Transform).Add(new SceneCamera { FieldOfView = 50f });
        camera.Transform.LocalRotation = EulerAngles.ToQuaternion(40f, 15f, 0f);
        return camera;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(0, 0)]
    [InlineData(1080, 1920)]
    [InlineData(200, 1700)]
    public void A_screen_point_cast_onto_the_ground_projects_back_to_the_same_point(float x, float y)
    {
        var camera = MakeCamera();
        var ray = camera.RayThroughScreenPoint(new Vector2(x, y), Screen);
        var ground = new Plane(Vector3.UnitY, 0f);

        Assert.True(ground.TryIntersect(ray, out float distance));
        var hit = ray.PointAt(distance);
        Assert.Equal(0f, hit.Y, 3);

        var back = camera.ProjectToScreen(hit, Screen);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.True(back.Z > camera.NearClip);
    }

    [Fact]
    public void The_centre_ray_runs_along_forward_from_the_near_plane_and_screen_up_is_world_up()
    {
        var camera = MakeCamera();
        var centre = camera.RayThroughScreenPoint(Screen / 2, Screen);
        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Dot(centre.Direction, forward) > 0.99999f);
        Assert.Equal(camera.NearClip, Vector3.Distance(centre.Origin, camera.Transform.Position), 4);

        var top = camera.RayThroughScreenPoint(new Vector2(540, 0), Screen);
        var right = camera.RayThroughScreenPoint(new Vector2(1080, 960), Screen);
        Assert.True(Vector3.Dot(top.Direction - centre.Direction, camera.Transform.Up) > 0f);
        Assert.True(Vector3.Dot(right.Direction - centre.Direction, camera.Transform.Right) > 0f);

        // The top edge lies half the vertical field of view above the centre.
        float angle = MathF.Acos(Vector3.Dot(top.Direction, centre.Direction)) * 180f / MathF.PI;
        Assert.Equal(25f, angle, 3);
    }

    [Fact]
    public void View_and_projection_matrices_agree_with_the_screen_mapping()
    {
        var camera = MakeCamera();
        var point = new Vector3(3, 0, 20);
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix(Screen.X / Screen.Y));
        var screen = camera.ProjectToScreen(point, Screen);
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) / 2f * Screen.X, 1);
        Assert.Equal(screen.Y, (1f - clip.Y / clip.W) / 2f * Screen.Y, 1);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}
