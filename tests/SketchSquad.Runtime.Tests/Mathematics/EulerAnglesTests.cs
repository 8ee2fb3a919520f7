using System.Numerics;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Runtime.Tests.Mathematics;

public class EulerAnglesTests
{
    [Fact]
    public void Rotation_turns_about_z_then_x_then_y()
    {
        var q = EulerAngles.ToQuaternion(new Vector3(30, 50, 70));
        var v = new Vector3(0.3f, -1.2f, 2f);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70 * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50 * MathF.PI / 180));
        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(v, q)) < 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 50, 70)]
    [InlineData(350, 10, 180)]
    [InlineData(80, 270, 5)]
    [InlineData(300, 359, 120)]
    [InlineData(90, 40, 0)] // straight down: roll folds into yaw
    public void Angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Angles_beyond_a_turn_or_below_zero_read_back_wrapped()
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(-10f, 370f, 0f));
        Assert.Equal(350f, back.X, 2);
        Assert.Equal(10f, back.Y, 2);
    }
}
