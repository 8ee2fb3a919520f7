using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Tests.Util;

public class RaySphereIntersectionTests
{
    [Theory]
    // origin, direction, centre, radius, far root t1, near root t2
    [InlineData(-5f, 0f, 1f, 0f, 0f, 0f, 1f, 6f, 4f)]
    [InlineData(-5f, 0f, 2f, 0f, 0f, 0f, 1f, 3f, 2f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 2f, 2f, -2f)]
    [InlineData(3f, 8f, 0f, -1f, 3f, 2f, 2f, 8f, 4f)]
    [InlineData(-5f, 1f, 1f, 0f, 0f, 0f, 1f, 5f, 5f)]
    [InlineData(5f, 0f, 1f, 0f, 0f, 0f, 1f, -4f, -6f)]
    public void Hits_give_both_roots_along_the_direction(float ox, float oy, float dx, float dy, float cx, float cy, float radius, float t1, float t2)
    {
        bool hit = RaySphereIntersection.DetectIntersection(new Vector3(ox, oy, 9f), new Vector3(dx, dy, 0f), new Vector2(cx, cy), radius, out float far, out float near);
        Assert.True(hit);
        Assert.Equal(t1, far, 4);
        Assert.Equal(t2, near, 4);
    }

    [Fact]
    public void Depth_is_ignored_in_the_plane_test()
    {
        bool hit = RaySphereIntersection.DetectIntersection(new Vector3(-5f, 0f, 100f), new Vector3(1f, 0f, 50f), Vector2.Zero, 1f, out float t1, out float t2);
        Assert.True(hit);
        Assert.Equal((6f, 4f), (t1, t2));
    }

    [Theory]
    [InlineData(-5f, 2f, 1f, 0f)]
    [InlineData(-5f, 1.01f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Misses_and_directions_without_a_plane_part_give_no_numbers(float ox, float oy, float dx, float dy)
    {
        bool hit = RaySphereIntersection.DetectIntersection(new Vector3(ox, oy, 0f), new Vector3(dx, dy, 1f), Vector2.Zero, 1f, out float t1, out float t2);
        Assert.False(hit);
        Assert.True(float.IsNaN(t1) && float.IsNaN(t2));
    }

    [Fact]
    public void Marked_point_is_at_the_far_root_of_the_normalised_ray()
    {
        var aid = new RaySphereIntersection { _center = new Vector3(0f, 0f, 3f), _rayOrigin = new Vector3(-5f, 0f, 3f), _rayDirection = new Vector3(10f, 0f, 0f) };
        Assert.Equal(1f, aid._radius);
        Assert.True(aid.TryGetMarkedPoint(out Vector3 point));
        Assert.Equal(new Vector3(1f, 0f, 3f), point);

        aid._rayOrigin = new Vector3(-5f, 3f, 3f);
        Assert.False(aid.TryGetMarkedPoint(out _));
    }

    [Fact]
    public void Settings_are_relative_to_the_object_and_the_gizmos_mark_the_hit()
    {
        var scene = new SketchSquad.Runtime.Scene.Scene();
        var loop = new FrameLoop(scene) { GizmosEnabled = true };
        var holder = scene.Create("aid");
        holder.Transform.Position = new Vector3(10f, 0f, 2f);
        var aid = holder.Add(new RaySphereIntersection { _radius = 2f, _rayOrigin = new Vector3(-5f, 0f, 0f), _rayDirection = new Vector3(3f, 0f, 0f) });
        Assert.Equal(new Vector3(10f, 0f, 2f), aid._center);
        Assert.Equal(new Vector3(5f, 0f, 2f), aid._rayOrigin);

        loop.Step();

        var green = new Rgba(0, 255, 0);
        Assert.Equal(
            [
                new GizmoSphere(new(10f, 0f, 2f), 2f, new Rgba(0, 0, 255), Wire: true),
                new GizmoSphere(new(5f, 0f, 2f), 0.1f, new Rgba(255, 235, 4), Wire: false),
                new GizmoSphere(new(12f, 0f, 2f), 0.1f, green, Wire: false),
            ],
            scene.Gizmos.Spheres);
        Assert.Equal([new DebugLine(new(5f, 0f, 2f), new(8f, 0f, 2f), green)], scene.Gizmos.Lines);

        aid._rayOrigin = new Vector3(5f, 5f, 2f);
        loop.Step();
        Assert.Equal(2, scene.Gizmos.Spheres.Count);
    }
}
