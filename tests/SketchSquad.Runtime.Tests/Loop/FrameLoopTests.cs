using System.Numerics;
using SketchSquad.Game.Tests.Util;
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
        _loop.StepFrames(60);
        Assert.Equal(61, _scene.Time.FrameCount);
        Assert.Equal(1f, _scene.Time.Time, 5);
        // A whole number means frames, never one frame of that many seconds.
        _loop.Step(30);
        Assert.Equal(91, _scene.Time.FrameCount);
        Assert.Equal(1.5f, _scene.Time.Time, 5);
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
        _loop.StepFrames(6);
        float paused = _scene.Time.Time;
        _scene.Time.TimeScale = 0f;
        log.Clear();

        _loop.StepFrames(30);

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
        Assert.Equal(_scene.Time.LongestFrame, _scene.Time.DeltaTime);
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

        _loop.GizmosEnabled = false;
        _loop.Step();
        Assert.Empty(_scene.Gizmos.Spheres);
    }

    sealed class FixedClock : SceneComponent
    {
        public readonly List<float> Times = new();
        protected override void OnFixedStep() => Times.Add(Time.FixedStepTime);
    }

    [Fact]
    public void Fixed_steps_keep_their_own_time_and_count_per_frame()
    {
        var clock = _scene.Create("clock").Add<FixedClock>();
        _loop.Step(1f / 30f);
        Assert.Equal(2, _scene.Time.FixedStepsThisFrame);
        _loop.StepFrames(598);
        Assert.Equal(600, clock.Times.Count); // no step lost to rounding over ten seconds
        Assert.Equal([0f, 1f / 60f], clock.Times[..2]);
        Assert.Equal(599f / 60f, clock.Times[^1], 4);
    }

    sealed class Idle : SceneComponent
    {
        readonly GameTimeWait _wait = new(0.05f);
        protected override void OnSceneStart() => RunRoutine(Loop());
        protected override void OnFrameStep() => Transform.Position += Transform.Forward * Time.DeltaTime;

        System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                yield return _wait;
                yield return null;
                yield return EndOfFrameWait.Instance;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var input = new SketchSquad.Runtime.Input.ScriptedInputSource(new Vector2(800, 600));
        _loop.InputSource = input;
        for (int i = 0; i < 100; i++) _scene.Create("idle").Add<Idle>();
        _loop.GizmosEnabled = true;
        Clicks(10); // warm-up: lists and queues reach their working size

        Assert.Equal(0, SteadyAllocation.Of(() => Clicks(60)));

        void Clicks(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 2 == 0) input.Press(new Vector2(i, i));
                else input.Release();
                _loop.Step();
            }
        }
    }

    [Fact]
    public void Real_time_running_stops_when_asked_and_closes_the_scene()
    {
        var log = new List<string>();
        _scene.Create("r").Add(new Recorder { Log = log });
        _scene.Time.TargetFrameRate = 0; // as fast as possible: no waiting in a test
        _loop.RunRealTime(() => _scene.Time.FrameCount < 3);
        Assert.Equal(3, _scene.Time.FrameCount);
        Assert.True(_scene.IsClosed);
        Assert.Equal(["r:quit@3", "r:destroyed@3"], log.TakeLast(2));

        var other = new FrameLoop(new Scene());
        other.Draw += _ => other.RequestQuit();
        other.RunRealTime(() => true);
        Assert.Equal(1, other.Time.FrameCount);
    }

    [Fact]
    public void Two_loops_run_side_by_side_without_sharing_state()
    {
        var other = new FrameLoop(new Scene());
        _loop.StepFrames(3);
        other.Step();
        Assert.Equal((3, 1), (_scene.Time.FrameCount, other.Time.FrameCount));
    }
}
