using System.Numerics;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Tests.Scene;

namespace SketchSquad.Runtime.Tests.Loop;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class FrameLoopTests
{
    readonly Scene _scene = new();
    readonly FrameLoop _loop;

    public FrameLoopTests() => _loop = new FrameLoop(_scene);

    [Fact]
    public void Frame_counter_starts_at_one_and_time_is_read_at_the_start_of_the_frame()
    {
        Assert.Equal(0, _scene.Time.FrameCount);
        _loop.Step();
        Assert.Equal((1, 0f), (_scene.Time.FrameCount, _scene.Time.Time));
        Assert.Equal(1f / 60f, _scene.Time.DeltaTime);
        _loop.Step(60);
        Assert.Equal(61, _scene.Time.FrameCount);
        Assert.Equal(1f, _scene.Time.Time, 5);
    }

    [Fact]
    public void Hooks_run_in_frame_order()
    {
        var log = new List<string>();
        _scene.Create("r").Add(new Recorder { Log = log });
        _loop.FrameStarted += _ => log.Add("started");
        _loop.WorldUpdate += _ => log.Add("world");
        _loop.EndOfFrame += _ => log.Add("end");
        _loop.BeforeDraw += _ => log.Add("before draw");
        _loop.Draw += _ => log.Add("draw");
        log.Clear();

        _loop.Step();

        Assert.Equal(["started", "r:start@1", "r:fixed@1", "r:frame@1", "world", "r:after@1", "end", "before draw", "draw"], log);
    }

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 120f, 0)]
    public void Fixed_steps_run_once_per_step_due(float delta, int expected)
    {
        var log = new List<string>();
        _scene.Create("r").Add(new Recorder { Log = log });
        _loop.Step(delta);
        Assert.Equal(expected, log.Count(l => l.StartsWith("r:fixed")));
    }

    [Fact]
    public void Slow_frames_add_up_to_one_fixed_step_every_other_frame()
    {
        var log = new List<string>();
        _scene.Create("r").Add(new Recorder { Log = log });
        _loop.Step(1f / 120f);
        _loop.Step(1f / 120f);
        _loop.Step(1f / 120f);
        _loop.Step(1f / 120f);
        Assert.Equal(["r:fixed@2", "r:fixed@4"], log.Where(l => l.StartsWith("r:fixed")));
    }

    [Fact]
    public void Pause_stops_game_time_and_fixed_steps_while_unscaled_time_goes_on()
    {
        var log = new List<string>();
        _scene.Create("r").Add(new Recorder { Log = log });
        _loop.Step(6);
        float paused = _scene.Time.Time;
        _scene.Time.TimeScale = 0f;
        log.Clear();

        _loop.Step(30);

        Assert.Equal(paused + 1f / 60f, _scene.Time.Time, 5); // the last running frame's delta is still counted in
        Assert.Equal(0f, _scene.Time.DeltaTime);
        Assert.Equal(35f / 60f, _scene.Time.UnscaledTime, 4);
        Assert.DoesNotContain(log, l => l.StartsWith("r:fixed"));
        Assert.Contains("r:frame@36", log);
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Time.TimeScale = -1f);
    }

    [Fact]
    public void A_stalled_frame_is_cut_to_the_longest_frame()
    {
        _loop.Step(10f);
        Assert.Equal(_scene.Time.MaximumDeltaTime, _scene.Time.DeltaTime);
    }

    sealed class Painter : SceneComponent
    {
        protected override void OnGizmos(GizmoPainter painter)
        {
            painter.Colour = new Rgba(255, 0, 0);
            painter.WireSphere(Transform.Position, 1f);
        }
    }

    [Fact]
    public void Gizmo_pass_runs_only_when_asked_and_only_for_active_enabled_components()
    {
        _scene.Create("shown").Add<Painter>();
        _scene.Create("disabled").Add<Painter>().Enabled = false;
        var inactive = _scene.Create("inactive");
        inactive.Add<Painter>();
        inactive.SetActive(false);

        _loop.Step();
        Assert.Empty(_scene.Gizmos.Spheres);

        _loop.GizmosEnabled = true;
        _loop.Step();
        _loop.Step();
        Assert.Equal([new GizmoSphere(Vector3.Zero, 1f, new Rgba(255, 0, 0), Wire: true)], _scene.Gizmos.Spheres);
    }

    [Fact]
    public void Two_loops_run_side_by_side_without_sharing_state()
    {
        var other = new FrameLoop(new Scene());
        _loop.Step(3);
        other.Step();
        Assert.Equal((3, 1), (_scene.Time.FrameCount, other.Time.FrameCount));
    }
}
