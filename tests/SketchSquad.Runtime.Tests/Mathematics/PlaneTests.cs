using System.Numerics;
using SketchSquad.Runtime.Mathematics;
using Plane = SketchSquad.Runtime.Mathematics.Plane;

namespace SketchSquad.Runtime.Tests.Mathematics;

public class PlaneTests
{
    [Theory]
    [InlineData(-1f, true, 4f)]   // pointing down from y = 4
    [InlineData(1f, false, -4f)]  // pointing away: the distance is still given, negative
    public void Ray_cast_gives_the_signed_distance(float directionY, bool hits, float expected)
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 1, 0));
        var ray = new Ray(new Vector3(2, 5, 0), new Vector3(0, directionY, 0));
        Assert.Equal(hits, plane.TryIntersect(ray, out float distance));
        Assert.Equal(expected, distance, 5);
        Assert.Equal(4f, plane.SignedDistance(ray.Origin), 5);
    }

    [Fact]
    public void A_parallel_ray_misses_with_distance_zero()
    {
        var plane = new Plane(new Vector3(0, 2, 0), 0f);
        Assert.False(plane.TryIntersect(new Ray(new Vector3(0, 3, 0), Vector3.UnitX), out float distance));
        Assert.Equal(0f, distance);
        Assert.Equal(Vector3.UnitY, plane.Normal);
        Assert.Throws<ArgumentException>(() => new Plane(Vector3.Zero, 0f));
    }

    [Theory]
    [InlineData(-1f, 6f, 1f)]   // down to the plane in front
    [InlineData(1f, -2f, 1f)]   // away from it: the line still meets it, behind the origin
    [InlineData(0f, 2f, 5f)]    // along it: the origin, not a point at infinity
    [InlineData(1e-7f, 2f, 5f)] // as good as along it
    public void A_ray_meets_the_plane_along_its_line_and_a_parallel_ray_at_its_origin(float directionY, float x, float y)
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 1, 0));
        var met = plane.Meet(new Ray(new Vector3(2, 5, 0), new Vector3(1, directionY, 0)));
        Assert.True(Vector3.Distance(new Vector3(x, y, 0), met) < 1e-4f, met.ToString());
    }
}
