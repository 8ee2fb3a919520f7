using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class GravityControllerTests
{
    sealed class RecordingBody : SceneComponent, IForceBody
    {
        public List<(Vector3 Force, ForceKind Kind)> Forces { get; } = new();

        public void ApplyForce(Vector3 force, ForceKind kind) => Forces.Add((force, kind));
    }

    [Fact]
    public void Pulls_down_once_per_fixed_step_with_the_factor_and_mode_of_that_step()
    {
        var scene = new Scene();
        var loop = new FrameLoop(scene);
        var ball = scene.Create("ball");
        var body = ball.Add<RecordingBody>();
        var gravity = ball.Add(new GravityController { _forceMode = ForceKind.Acceleration });
        Assert.Equal(9.81f, gravity.Gravity);

        loop.Step(1f / 30f); // two fixed steps
        gravity.SetGravity(2f);
        loop.Step();

        Assert.Equal(
            [(new Vector3(0f, -9.81f, 0f), ForceKind.Acceleration), (new Vector3(0f, -9.81f, 0f), ForceKind.Acceleration), (new Vector3(0f, -2f, 0f), ForceKind.Acceleration)],
            body.Forces);
    }

    [Fact]
    public void Without_a_body_it_is_a_set_up_error() =>
        Assert.Throws<InvalidOperationException>(() => new Scene().Create("empty").Add<GravityController>());
}
