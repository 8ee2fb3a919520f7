using System.Numerics;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Runtime.Tests.Mathematics;

public class MathHelpersTests
{
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void Approach_moves_by_at_most_the_step_and_never_past(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, MathHelpers.Approach(from, to, step));
        Assert.Equal(new Vector3(expected, 0, 0), MathHelpers.Approach(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step));
    }

    [Fact]
    public void Lerp_clamps_and_look_along_turns_forward_onto_the_direction()
    {
        Assert.Equal(10f, MathHelpers.LerpClamped(0f, 10f, 2f));
        Assert.Equal(0f, MathHelpers.LerpClamped(0f, 10f, -1f));
        Assert.Equal(0.25f, MathHelpers.InverseLerp(2f, 6f, 3f));

        var direction = Vector3.Normalize(new Vector3(1, -1, 2));
        var look = MathHelpers.LookAlong(direction, Vector3.UnitY);
        Assert.True(Vector3.Distance(direction, Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, look).Y, 5); // no roll: right stays level
        var down = MathHelpers.LookAlong(-Vector3.UnitY, Vector3.UnitY);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down)) < 1e-5f);
    }
}
