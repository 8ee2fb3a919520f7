using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation.Systems.Gates;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Scene;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Components.Gates;

public class MultiplierAnimControllerTests
{
    static readonly Vector3 GateCentre = new(0, 1.5f, 10);
    static readonly Vector3 Inside = new(0, 1, 10);

    sealed class Fixture : IDisposable
    {
        public readonly GateWorld World = new();
        public readonly Entity Gate;
        public readonly Entity OtherGate;
        public readonly MultiplierAnimController Controller;
        public readonly Transform View;
        public readonly SceneObject Burst;

        public Fixture()
        {
            var scene = World.World.Host.Scene;
            scene.Create("Vibration").Add<VibrationManager>();
            Gate = World.Multiplier(2, GateCentre);
            OtherGate = World.Multiplier(2, new Vector3(0, 1.5f, 100));
            var gateObject = scene.Create("Gate");
            View = scene.Create("View", gateObject.Transform).Transform;
            View.LocalScale = new Vector3(1, 1.5f, 1);
            Burst = scene.Create("Burst", gateObject.Transform);
            Controller = gateObject.Add(new MultiplierAnimController { entity = Gate, View = View, Particle = Burst });
        }

        public int Pulses => World.World.Context.HapticsRecorder.CountOf(HapticKind.LightImpact);

        public void Dispose() => World.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.02f);
        Assert.Equal(expected.Y, actual.Y, 0.02f);
        Assert.Equal(expected.Z, actual.Z, 0.02f);
    }

    [Fact]
    public void A_pass_squashes_the_view_and_brings_it_back_in_0_4_seconds_with_a_burst_and_one_pulse()
    {
        using var f = new Fixture();
        f.World.Runner(Inside);
        f.World.Step();
        Assert.Equal(0, f.Controller.FeedbackCount);
        Assert.False(f.Burst.IsActive);

        // Frame 1 reports the pass, frame 2 plays the feedback.
        f.World.Step();
        Assert.Equal(1, f.Controller.FeedbackCount);
        Assert.True(f.Burst.IsActive);
        Assert.Equal(1, f.Pulses);

        f.World.Step(12);
        Near(MultiplierAnimController.SquashScale, f.View.LocalScale);
        f.World.Step(12);
        Near(new Vector3(1, 1.5f, 1), f.View.LocalScale);
        Assert.False(f.Burst.IsActive);
    }

    [Fact]
    public void A_later_pass_restarts_the_squash_from_the_initial_scale()
    {
        using var f = new Fixture();
        f.Controller.PlayFeedback(f.Gate);
        f.World.Step(6);
        Assert.NotEqual(new Vector3(1, 1.5f, 1), f.View.LocalScale);

        f.Controller.PlayFeedback(f.Gate);

        Near(new Vector3(1, 1.5f, 1), f.View.LocalScale);
        f.World.Step(12);
        Near(MultiplierAnimController.SquashScale, f.View.LocalScale);
        Assert.Equal(2, f.Controller.FeedbackCount);
    }

    [Fact]
    public void Another_gate_s_pass_is_ignored()
    {
        using var f = new Fixture();
        f.World.Runner(new Vector3(0, 1, 100));
        f.World.Step(5);

        Assert.Equal(0, f.Controller.FeedbackCount);
        Near(new Vector3(1, 1.5f, 1), f.View.LocalScale);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_hears_passes()
    {
        using var f = new Fixture();
        f.Controller.Object.Destroy();
        f.World.Step();

        f.World.Runner(Inside);
        f.World.Step(5);

        Assert.Equal(0, f.Controller.FeedbackCount);
        Assert.Equal(0, f.Pulses);
        Assert.Equal(1, f.World.CountOf(nameof(SketchSquad.Game.Simulation.Systems.MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
    }

    [Fact]
    public void Passes_in_later_frames_each_replay_the_feedback()
    {
        using var f = new Fixture();
        f.World.Runner(Inside);
        f.World.Step(5);
        f.World.Runner(Inside + new Vector3(4, 0, 0));
        f.World.Step(5);

        Assert.Equal(2, f.Controller.FeedbackCount);
        Assert.Equal(2, f.Pulses);
    }
}
