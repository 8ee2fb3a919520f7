using System.Numerics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Camera;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class ShakeableTransformTests
{
    static readonly Vector3 Rest = new(1f, 2f, -3f);

    readonly Scene _scene = new(seed: 5);
    readonly FrameLoop _loop;
    readonly ShakeableTransform _shake;
    readonly FrameHook _hook;

    public ShakeableTransformTests()
    {
        _loop = new FrameLoop(_scene);
        var camera = _scene.Create("camera");
        camera.Transform.LocalPosition = Rest;
        _shake = camera.Add<ShakeableTransform>();
        _hook = _scene.Create("hook").Add<FrameHook>();
    }

    [Fact]
    public void Starts_idle_with_its_rest_position_and_a_seed_in_the_unit_range()
    {
        Assert.False(_shake.Enabled);
        Assert.Equal(Rest, _shake.InitialPosition);
        Assert.InRange(_shake.seed, 0f, 1f);
        _loop.StepFrames(5);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void Enabled_with_zero_trauma_sits_exactly_at_rest_with_identity_rotation()
    {
        _shake.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        _shake.Transform.LocalPosition = Vector3.Zero;
        _shake.Enabled = true;
        _loop.StepFrames(3);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, _shake.Transform.LocalRotation);
    }

    [Fact]
    public void Big_stress_on_half_trauma_clamps_to_one()
    {
        _shake.trauma = 0.5f;
        _hook.OnFrame = f => { if (f == 1) _shake.AddBigTrauma(); };
        _loop.Step();
        Assert.Equal(1f, _shake.trauma);
        Assert.True(_shake.Enabled);
    }

    [Fact]
    public void Full_shake_offsets_lie_between_minus_shake_and_zero_and_a_zero_axis_moves_by_minus_shake()
    {
        var maxTranslation = new Vector3(0.5f, 0.5f, 0f);
        var maxAngles = new Vector3(2f, 2f, 2f);
        bool moved = false;
        for (int i = 0; i < 600; i++)
        {
            float t = i / 60f;
            var (position, rotation) = ShakeableTransform.ShakePose(Rest, 0.37f, t, 25f, 1f, 2f, maxTranslation, maxAngles);
            Vector3 offset = position - Rest;
            Assert.InRange(offset.X, -1f, 0f);
            Assert.InRange(offset.Y, -1f, 0f);
            Assert.Equal(-1f, offset.Z, 5);
            Vector3 angles = EulerAngles.FromQuaternion(rotation);
            foreach (float a in new[] { angles.X, angles.Y, angles.Z })
                Assert.True(a <= 2.001f || a >= 357.999f, $"angle {a} beyond the 2 degree limit at t = {t}");
            moved |= offset.X < -0.05f && offset.X > -0.95f;
        }
        Assert.True(moved);
    }

    [Fact]
    public void Shake_strength_follows_trauma_to_the_exponent()
    {
        var max = new Vector3(0.5f, 0.5f, 0.5f);
        var (full, _) = ShakeableTransform.ShakePose(Vector3.Zero, 0.2f, 1.3f, 25f, 1f, 2f, max, Vector3.Zero);
        var (half, _) = ShakeableTransform.ShakePose(Vector3.Zero, 0.2f, 1.3f, 25f, 0.5f, 2f, max, Vector3.Zero);
        Assert.Equal(full.X * 0.25f, half.X, 5);
        Assert.Equal(full.Z * 0.25f, half.Z, 5);
    }

    [Fact]
    public void A_shake_loses_three_tenths_of_trauma_then_ends_at_rest_0_2_s_after_the_stress()
    {
        var seen = new Dictionary<int, (float Trauma, bool Enabled)>();
        int stressFrame = 10;
        _hook.OnFrame = f =>
        {
            if (f == stressFrame) _shake.InduceStress(0.6f);
            seen[f] = (_shake.trauma, _shake.Enabled);
        };
        _loop.StepFrames(stressFrame);
        float stressedAt = _scene.Time.Time;

        int endFrame = 0;
        while (endFrame == 0 && _scene.Time.FrameCount < 60)
        {
            _loop.Step();
            if (!_shake.Enabled) endFrame = _scene.Time.FrameCount;
        }

        Assert.Equal(0.2f, _scene.Time.Time - stressedAt, 4);
        // The last frame's fixed step ran before the routine ended the shake: twelve steps of 1/60 s.
        Assert.Equal(0.3f, seen[endFrame].Trauma, 4);
        Assert.True(seen[endFrame].Enabled);
        Assert.Equal(0f, _shake.trauma);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, _shake.Transform.LocalRotation);

        _loop.StepFrames(5);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_stress_does_not_extend_the_shake()
    {
        _hook.OnFrame = f =>
        {
            if (f == 10 || f == 19) _shake.AddSmallTrauma(); // 0.15 s apart
        };
        var endTimes = new List<float>();
        float firstAt = 0f;
        for (int i = 0; i < 60; i++)
        {
            bool wasEnabled = _shake.Enabled;
            _loop.Step();
            if (_scene.Time.FrameCount == 10) firstAt = _scene.Time.Time;
            if (wasEnabled && !_shake.Enabled) endTimes.Add(_scene.Time.Time);
        }
        Assert.Equal([firstAt + 0.2f], endTimes.Select(t => MathF.Round(t, 4)).ToArray(), new ToleranceComparer());
        Assert.False(_shake.Enabled);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void Mirroring_twice_returns_the_rest_position_to_its_first_x()
    {
        _shake.SetMirrored(true);
        Assert.Equal(new Vector3(-1f, 2f, -3f), _shake.InitialPosition);
        _shake.SetMirrored(false);
        Assert.Equal(new Vector3(-1f, 2f, -3f), _shake.InitialPosition);
        _shake.SetMirrored(true);
        Assert.Equal(Rest, _shake.InitialPosition);
    }

    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float value) => 0;
    }
}
