using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Tests.Scene;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class LifecycleTests
{
    readonly Scene _scene = new();
    readonly FrameLoop _loop;
    readonly List<string> _log = new();

    public LifecycleTests() => _loop = new FrameLoop(_scene);

    Recorder Add(string label, SceneObject? on = null)
    {
        var target = on ?? _scene.Create(label);
        return target.Add(new Recorder { Log = _log, Label = label });
    }

    [Fact]
    public void Steps_run_in_frame_order_and_in_creation_order()
    {
        Add("a");
        Add("b");
        _loop.WorldUpdate += t => _log.Add($"world@{t.FrameCount}");
        Assert.Equal(["a:created@0", "b:created@0"], _log);
        _log.Clear();

        _loop.StepFrames(2);

        Assert.Equal(
        [
            "a:start@1", "b:start@1", "a:fixed@1", "b:fixed@1", "a:frame@1", "b:frame@1", "world@1", "a:after@1", "b:after@1",
            "a:fixed@2", "b:fixed@2", "a:frame@2", "b:frame@2", "world@2", "a:after@2", "b:after@2",
        ], _log);
    }

    sealed class Spawner : SceneComponent
    {
        public required List<string> Log;
        protected override void OnFrameStep()
        {
            if (Time.FrameCount == 2) Scene.Create("late").Add(new Recorder { Log = Log, Label = "late" });
        }
    }

    [Fact]
    public void Component_created_during_a_frame_starts_in_the_next_frame()
    {
        _scene.Create("spawner").Add(new Spawner { Log = _log });
        _loop.StepFrames(3);
        Assert.Equal(["late:created@2", "late:start@3", "late:fixed@3", "late:frame@3", "late:after@3"], _log);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated_and_disabled_component_starts_when_enabled()
    {
        var holder = _scene.Create("holder");
        holder.SetActive(false);
        var child = _scene.Create("child", holder.Transform);
        var recorder = Add("c", child);
        recorder.Enabled = false;
        _loop.Step();
        Assert.Empty(_log);

        holder.SetActive(true); // creation runs although the component is disabled
        _loop.Step();
        Assert.Equal(["c:created@1"], _log);

        recorder.Enabled = true;
        _loop.Step();
        Assert.Equal(["c:created@1", "c:start@3", "c:fixed@3", "c:frame@3", "c:after@3"], _log);

        holder.SetActive(false);
        holder.SetActive(true); // a second activation creates nothing again
        Assert.Equal(5, _log.Count);
    }

    sealed class SelfDestroyer : SceneComponent
    {
        public bool SawItselfDestroyed;
        protected override void OnFrameStep()
        {
            Object.Destroy();
            SawItselfDestroyed = Object.IsDestroyed && Object.Name == "doomed" && Scene.Objects.Contains(Object);
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_children_first()
    {
        var parent = _scene.Create("doomed");
        var destroyer = parent.Add<SelfDestroyer>();
        Add("parent", parent);
        Add("child", _scene.Create("child", parent.Transform));
        var survivor = Add("survivor");
        _loop.EndOfFrame += t => _log.Add($"end@{t.FrameCount}");
        _log.Clear();

        _loop.Step();

        Assert.True(destroyer.SawItselfDestroyed);
        // Marked objects run no further steps; destroy steps come at the end, the child before its parent.
        Assert.Equal(
        [
            "parent:start@1", "child:start@1", "survivor:start@1", "parent:fixed@1", "child:fixed@1", "survivor:fixed@1",
            "survivor:frame@1", "survivor:after@1", "child:destroyed@1", "parent:destroyed@1", "end@1",
        ], _log);
        Assert.Equal([survivor.Object], _scene.Objects);
        Assert.Null(_scene.FindFirst<SelfDestroyer>());
    }

    sealed class Chain : SceneComponent
    {
        public SceneObject? Next;
        protected override void OnDestroyed() => Next?.Destroy();
    }

    [Fact]
    public void Destroy_steps_that_destroy_more_are_finished_in_the_same_frame()
    {
        var second = _scene.Create("second");
        Add("second", second);
        var first = _scene.Create("first");
        first.Add(new Chain { Next = second });
        _loop.Step();
        _log.Clear();

        first.Destroy();
        _loop.Step();

        Assert.Contains("second:destroyed@2", _log);
        Assert.Empty(_scene.Objects);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_a_never_created_one_gets_no_destroy_step()
    {
        var kept = Add("kept");
        var target = Add("target", kept.Object);
        var sleeping = _scene.Create("sleeping");
        sleeping.SetActive(false);
        Add("never", sleeping);
        _loop.Step();
        _log.Clear();

        target.Destroy();
        sleeping.Destroy();
        Assert.Same(target, kept.Object.Components[1]);
        _loop.Step();

        Assert.Equal(["kept:fixed@2", "kept:frame@2", "kept:after@2", "target:destroyed@2"], _log);
        Assert.Equal([kept], kept.Object.Components);
        Assert.DoesNotContain(sleeping, _scene.Objects);
    }

    [Fact]
    public void Closing_the_scene_runs_quit_steps_then_destroy_steps()
    {
        Add("a");
        Add("b");
        _loop.Step();
        _log.Clear();

        _scene.Close();

        Assert.Equal(["a:quit@1", "b:quit@1", "a:destroyed@1", "b:destroyed@1"], _log);
        Assert.Empty(_scene.Objects);
    }
}
