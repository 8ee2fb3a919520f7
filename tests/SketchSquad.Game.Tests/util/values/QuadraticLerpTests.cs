using System.Numerics;
using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class QuadraticLerpTests
{
    // A skewed quad, so that walking the far edge the wrong way would show.
    static readonly Vector3 A = new(0, 0, 0), B = new(4, 0, 0), C = new(6, 2, 1), D = new(0, 2, 0);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 4f, 0f, 0f)]
    [InlineData(1f, 1f, 6f, 2f, 1f)]
    [InlineData(0f, 1f, 0f, 2f, 0f)]
    [InlineData(0.5f, 0.5f, 2.5f, 1f, 0.25f)]
    [InlineData(-3f, 0.5f, 0f, 1f, 0f)]
    [InlineData(7f, 2f, 6f, 2f, 1f)]
    public void Corners_are_hit_in_order_and_parameters_are_clamped(float u, float v, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), QuadraticLerp.Lerp(A, B, C, D, u, v));
}
