using System.Collections;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Tests.Scene;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class RoutineTests
{
    sealed class Host : SceneComponent
    {
        public readonly List<string> Log = new();
        public void Note(string what) => Log.Add($"{what}@{Time.FrameCount}");
    }

    readonly Scene _scene = new();
    readonly FrameLoop _loop;
    readonly Host _host;

    public RoutineTests()
    {
        _loop = new FrameLoop(_scene);
        _host = _scene.Create("host").Add<Host>();
    }

    IEnumerator Waits(GameTimeWait wait, string name)
    {
        _host.Note($"{name} begins");
        yield return wait;
        _host.Note($"{name} first");
        yield return wait;
        _host.Note($"{name} second");
    }

    [Fact]
    public void One_game_time_wait_is_reused_by_one_routine_and_shared_by_two()
    {
        var halfSecond = new GameTimeWait(0.5f);
        _loop.Step(); // frame 1, time 0
        _host.RunRoutine(Waits(halfSecond, "a"));
        _loop.StepFrames(10);
        _host.RunRoutine(Waits(halfSecond, "b"));

        _loop.StepFrames(80);

        // Game time is (frame - 1) / 60: 0.5 s after frame 1 is frame 31; b starts at frame 11.
        Assert.Equal(["a begins@1", "b begins@11", "a first@31", "b first@41", "a second@61", "b second@71"], _host.Log);
    }

    IEnumerator Frames()
    {
        _host.Note("one");
        yield return null;
        _host.Note("two");
        yield return EndOfFrameWait.Instance;
        _host.Note("end of frame");
        yield return null;
        _host.Note("three");
    }

    [Fact]
    public void Null_waits_one_frame_and_end_of_frame_resumes_after_destruction_in_the_same_frame()
    {
        var doomed = _scene.Create("doomed");
        _loop.EndOfFrame += t => _host.Note($"end hook doomed={_scene.Objects.Contains(doomed)}");
        _loop.Step();
        _host.Log.Clear();

        _host.RunRoutine(Frames());
        doomed.Destroy();
        _loop.StepFrames(2);

        Assert.Equal(["one@1", "two@2", "end hook doomed=False@2", "end of frame@2", "three@3", "end hook doomed=False@3"], _host.Log);
    }

    IEnumerator Forever()
    {
        try
        {
            while (true)
            {
                _host.Note("tick");
                yield return null;
            }
        }
        finally
        {
            _host.Log.Add("finally");
        }
    }

    [Fact]
    public void A_routine_ends_with_its_object_and_can_be_stopped()
    {
        var other = _scene.Create("other").Add<Host>();
        var stopped = _host.RunRoutine(Forever());
        _host.StopRoutine(stopped);
        Assert.True(stopped.IsFinished);
        Assert.Equal(["tick@0", "finally"], _host.Log);
        _host.Log.Clear();

        var routine = _host.RunRoutine(Forever());
        _loop.StepFrames(2);
        _host.Object.Destroy();
        _loop.StepFrames(3);

        Assert.True(routine.IsFinished);
        Assert.Equal(["tick@0", "tick@1", "tick@2", "finally"], _host.Log);
        Assert.Throws<InvalidOperationException>(() => _host.RunRoutine(Forever()));
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void Deactivating_the_object_or_destroying_the_component_stops_its_routines_but_disabling_does_not()
    {
        var kept = _host.RunRoutine(Forever());
        _host.Enabled = false;
        _loop.Step();
        Assert.False(kept.IsFinished);

        _host.Object.SetActive(false);
        Assert.True(kept.IsFinished);

        var other = _scene.Create("other").Add<Host>();
        var sibling = other.Object.Add<Host>();
        var ended = other.RunRoutine(Forever());
        var running = sibling.RunRoutine(Forever());
        other.Destroy();
        _loop.Step();
        Assert.True(ended.IsFinished);
        Assert.False(running.IsFinished);
    }

    IEnumerator Outer(GameTimeWait wait)
    {
        yield return _host.RunRoutine(Waits(wait, "inner"));
        _host.Note("outer done");
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        _loop.Step();
        _host.RunRoutine(Outer(new GameTimeWait(0.1f)));
        _loop.StepFrames(20);
        Assert.Equal(["inner begins@1", "inner first@7", "inner second@13", "outer done@14"], _host.Log);
    }
}
