using System.Numerics;
using SketchSquad.Game.Input;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.Input;

public class InputHelperTests
{
    [Fact]
    public void Pointer_ray_meets_the_horizontal_plane_at_the_height_of_the_given_transform()
    {
        using var world = new SoldierWorld();
        var plane = world.Host.Scene.Create("Plane").Transform;
        plane.Position = new Vector3(50, 2, -30);
        world.Pointer.MoveTo(world.ScreenPointOf(new Vector3(1, 0, 4)));
        world.Host.Step();

        var p = InputHelper.GetPlaneYIntersection(world.Camera, plane);
        Assert.Equal(2f, p.Y, 4);
        // The same ray, stopped 2 higher: between the camera and the ground point.
        var ray = world.Camera.RayThroughScreenPoint(world.Pointer.PointerPosition);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * ((ray.Origin.Y - 2f) / -ray.Direction.Y), p) < 1e-3f);
    }
}
