using System.Numerics;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Runtime.Tests.Mathematics;

public class CriticalDampingTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(10f)] // a step far beyond the smooth time must not blow up
    public void Smoothing_converges_without_overshooting(float step)
    {
        var current = Vector3.Zero;
        var target = new Vector3(10, -4, 2);
        var velocity = Vector3.Zero;
        float previousGap = float.MaxValue;
        for (float t = 0; t < 20f; t += step)
        {
            current = CriticalDamping.Step(current, target, ref velocity, 0.9f, step);
            float gap = Vector3.Distance(current, target);
            Assert.True(gap <= previousGap + 1e-5f, $"moved away at t={t}");
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f, "passed the target");
            previousGap = gap;
        }
        Assert.True(previousGap < 1e-3f);
        Assert.True(float.IsFinite(velocity.X));
    }

    [Fact]
    public void Reaches_about_the_target_in_a_few_smooth_times_and_respects_the_speed_limit()
    {
        var velocity = Vector3.Zero;
        var current = Vector3.Zero;
        for (int i = 0; i < 60; i++) current = CriticalDamping.Step(current, new Vector3(0, 0, 1), ref velocity, 0.25f, 1f / 60f);
        Assert.InRange(current.Z, 0.95f, 1f);

        velocity = Vector3.Zero;
        var limited = CriticalDamping.Step(Vector3.Zero, new Vector3(100, 0, 0), ref velocity, 0.5f, 1f / 60f, maxSpeed: 2f);
        Assert.True(limited.X <= 2f / 60f + 1e-5f);

        var unchanged = CriticalDamping.Step(Vector3.One, Vector3.Zero, ref velocity, 0.5f, 0f);
        Assert.Equal(Vector3.One, unchanged);
    }
}
