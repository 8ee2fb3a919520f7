using System.Numerics;
using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class RulerTests
{
    sealed record End(Vector3 WorldPosition, Quaternion WorldRotation) : IRulerEnd
    {
        public End(float x, float y, float z) : this(new Vector3(x, y, z), Quaternion.Identity) { }
    }

    static float Rad(float degrees) => degrees * MathF.PI / 180f;

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 90f)]
    [InlineData(-3f, 0f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -2f, 0f, 180f)]
    [InlineData(0f, -1f, 1f, 45f, 0f)]
    [InlineData(0f, 4f, 0f, -90f, -90f)]   // straight up or down: all of the turn about the vertical is yaw
    [InlineData(0f, -4f, 0f, 90f, 90f)]
    [InlineData(-0.17364818f, 0f, 0.98480775f, 0f, -10f)] // angles above 180 read as negative
    [InlineData(-0.01745241f, 0f, -0.9998477f, 0f, -179f)]
    public void World_angles_look_from_a_to_b_each_in_minus_180_exclusive_to_180_inclusive(float x, float y, float z, float pitch, float yaw)
    {
        var ruler = new Ruler { a = new End(0, 0, 0), b = new End(x, y, z) };
        Vector3 angles = ruler.GetAngles();
        Assert.Equal(pitch, angles.X, 3);
        Assert.Equal(yaw, angles.Y, 3);
        Assert.Equal(0f, angles.Z, 3);
    }

    [Fact]
    public void Looking_straight_back_reads_180_from_either_side_of_zero()
    {
        // A negative zero in the delta would make the arc tangent answer -180.
        var ruler = new Ruler { a = new End(0f, 0f, 0f), b = new End(-0f, 0f, -2f) };
        Assert.Equal(180f, ruler.GetAngles().Y, 3);
    }

    [Theory]
    [InlineData(30f, 20f, 40f)]
    [InlineData(-150f, -60f, 170f)]
    [InlineData(170f, 10f, -90f)]
    public void Local_angles_are_relative_to_a_and_use_b_up(float yaw, float pitch, float roll)
    {
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(Rad(yaw), Rad(pitch), Rad(roll));
        Vector3 towards = Vector3.Transform(Vector3.UnitZ, turn);
        var ruler = new Ruler
        {
            isLocal = true,
            a = new End(new Vector3(1, 2, 3), Quaternion.Identity),
            b = new End(new Vector3(1, 2, 3) + towards * 4f, turn),
        };
        Vector3 angles = ruler.GetAngles();
        Assert.Equal(pitch, angles.X, 2);
        Assert.Equal(yaw, angles.Y, 2);
        Assert.Equal(roll, angles.Z, 2);

        // Turning a by 90 degrees of yaw turns the local reading back by as much.
        ruler.a = new End(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(Rad(90f), 0, 0));
        ruler.b = new End(new Vector3(1, 2, 3) + Vector3.UnitX, Quaternion.Identity);
        Assert.Equal(Vector3.Zero, ruler.GetAngles(), new Vector3Near(0.01f));
    }

    [Fact]
    public void Ruler_with_a_missing_end_is_invalid_and_has_no_length()
    {
        var ruler = new Ruler { a = new End(1, 2, 3) };
        Assert.False(ruler.isValid);
        Assert.Equal(Vector3.Zero, ruler.delta);
        Assert.False(ruler.isDistanceNonzero);
        Assert.Equal(Vector3.Zero, ruler.GetAngles());

        ruler.b = new End(1, 2, 3);
        Assert.True(ruler.isValid);
        Assert.False(ruler.isDistanceNonzero);
        ruler.b = new End(1, 5, 7);
        Assert.Equal(new Vector3(0, 3, 4), ruler.delta);
        Assert.True(ruler.isDistanceNonzero);
    }

    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
