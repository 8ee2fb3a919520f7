using System.Numerics;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Runtime.Tests.Tweens;

public class TweenRunnerTests
{
    const float Tolerance = 1e-4f;

    sealed class Box
    {
        public float Value;
    }

    static Tween<float> Linear(TweenRunner runner, Box box, float end, float duration) =>
        runner.Animate(() => box.Value, v => box.Value = v, end, duration).WithEase(Ease.Linear);

    [Theory]
    // Two yoyo loops of 0.5 s out to 60 and back, sampled at every quarter of each loop.
    [InlineData(0.125f, 15f)]
    [InlineData(0.25f, 30f)]
    [InlineData(0.375f, 45f)]
    [InlineData(0.625f, 45f)]
    [InlineData(0.75f, 30f)]
    [InlineData(0.875f, 15f)]
    [InlineData(1.5f, 0f)]
    public void Yoyo_goes_out_and_comes_back_to_the_start(float time, float expected)
    {
        var runner = new TweenRunner();
        var box = new Box();
        int completions = 0;
        Linear(runner, box, 60f, 0.5f).WithLoops(2, LoopMode.Yoyo).WhenComplete(() => completions++);

        runner.Update(time);

        Assert.Equal(expected, box.Value, Tolerance);
        Assert.Equal(time >= 1f ? 1 : 0, completions);
        Assert.Equal(time >= 1f ? 0 : 1, runner.Count);
    }

    [Fact]
    public void Restart_loops_jump_back_and_infinite_loops_never_complete()
    {
        var runner = new TweenRunner();
        var box = new Box();
        var tween = Linear(runner, box, 10f, 1f).WithLoops(Tween.InfiniteLoops);

        runner.Update(1.25f);
        Assert.Equal(2.5f, box.Value, Tolerance);
        for (int i = 0; i < 1000; i++) runner.Update(0.5f);
        runner.Update(0.25f);
        Assert.Equal(5f, box.Value, Tolerance);
        Assert.Equal(TweenState.Playing, tween.State);
        Assert.True(tween.Elapsed < 3.0, "the clock of an endless tween stays small");
    }

    [Fact]
    public void Default_ease_applies_and_start_is_read_when_the_delay_ends()
    {
        var runner = new TweenRunner { DefaultEase = Ease.InQuad };
        var box = new Box { Value = 2f };
        var tween = runner.Animate(() => box.Value, v => box.Value = v, 6f, 1f).WithDelay(0.5f);
        Assert.Equal(Ease.InQuad, tween.Ease);

        runner.Update(0.25f);
        box.Value = 4f; // moved before the tween began: the tween starts from here
        runner.Update(0.25f);
        runner.Update(0.5f);

        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(4f + 2f * 0.25f, box.Value, Tolerance);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var runner = new TweenRunner();
        var position = new Vector3(1, 2, 3);
        runner.Animate(() => position, v => position = v, new Vector3(0, 0, 10), 1f).WithRelativeEnd();

        runner.Update(1f);

        Assert.Equal(new Vector3(1, 2, 13), position);
    }

    [Fact]
    public void Re_aiming_restarts_from_the_new_start_even_after_completion()
    {
        var runner = new TweenRunner();
        var box = new Box();
        int completions = 0;
        var tween = Linear(runner, box, 1f, 0.5f).KeptAlive().WhenComplete(() => completions++);

        runner.Update(0.25f);
        Assert.Equal(0.5f, box.Value, Tolerance);
        tween.ReAim(0.5f, 0.6f, 0.5f);
        Assert.Equal(0.5f, box.Value); // applied at once, not at the next step
        runner.Update(0.25f);
        Assert.Equal(0.55f, box.Value, Tolerance); // another full 0.5 s, not the rest of the first
        runner.Update(0.25f);
        Assert.Equal(0.6f, box.Value, Tolerance);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(1, runner.Count);

        tween.ReAim(2f, 4f); // duration unchanged
        runner.Update(0.25f);
        Assert.Equal(3f, box.Value, Tolerance);
        runner.Update(0.25f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Play_on_a_completed_tween_runs_it_again_and_pause_holds_it()
    {
        var runner = new TweenRunner();
        var box = new Box();
        var tween = Linear(runner, box, 8f, 1f).KeptAlive();
        runner.Update(1f);
        Assert.Equal(TweenState.Completed, tween.State);

        tween.Play();
        Assert.Equal(8f, box.Value); // still readable where it ended, to re-aim from there
        runner.Update(0.5f);
        Assert.Equal(4f, box.Value, Tolerance);
        tween.Pause();
        runner.Update(0.25f);
        Assert.Equal(4f, box.Value, Tolerance);
        tween.Play();
        runner.Update(0.25f);
        Assert.Equal(6f, box.Value, Tolerance);
    }

    [Fact]
    public void Playing_then_re_aiming_a_completed_bar_tween_starts_from_where_the_bar_is()
    {
        var runner = new TweenRunner();
        var bar = new Box();
        var tween = Linear(runner, bar, 1f, 0.5f).KeptAlive();
        runner.Update(0.5f);

        tween.Play();
        tween.ReAim(bar.Value, 0.5f, 0.5f);
        runner.Update(0.25f);

        Assert.Equal(1f, tween.StartValue);
        Assert.Equal(0.75f, bar.Value, Tolerance);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_with_or_without_completing(bool complete, float expectedValue, int expectedCompletions)
    {
        var runner = new TweenRunner();
        var box = new Box();
        int completions = 0;
        var tween = Linear(runner, box, 10f, 1f).WhenComplete(() => completions++);
        runner.Update(0.25f);

        tween.Kill(complete);
        tween.Kill(complete: true);
        runner.Update(1f);

        Assert.Equal(expectedValue, box.Value, Tolerance);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(TweenState.Killed, tween.State);
        Assert.Equal(0, runner.Count);
        Assert.Throws<InvalidOperationException>(() => tween.ReAim(0f, 1f));
    }

    [Fact]
    public void Killing_a_completed_kept_alive_tween_does_not_complete_it_twice()
    {
        var runner = new TweenRunner();
        var box = new Box();
        int completions = 0;
        var tween = Linear(runner, box, 10f, 1f).KeptAlive().WhenComplete(() => completions++);
        runner.Update(2f);

        tween.Kill(complete: true);

        Assert.Equal(1, completions);
    }

    [Fact]
    public void Stop_all_on_target_completes_each_of_its_tweens_and_spares_the_others()
    {
        var runner = new TweenRunner();
        var rig = new object();
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var other = new Box();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        int completions = 0;
        runner.Animate(() => position, v => position = v, new Vector3(0, 5, 50), 7f).WithTarget(rig).WhenComplete(() => completions++);
        runner.Animate(() => rotation, v => rotation = v, turn, 7f).WithTarget(rig).WhenComplete(() => completions++);
        Linear(runner, other, 1f, 7f);
        runner.Update(1f);

        int stopped = runner.StopAllOn(rig, complete: true);

        Assert.Equal(2, stopped);
        Assert.Equal(2, completions);
        Assert.Equal(new Vector3(0, 5, 50), position);
        Assert.Equal(turn, rotation);
        Assert.Equal(1, runner.Count);
        Assert.Equal(0, runner.CountOn(rig));
        Assert.Equal(0, runner.StopAllOn(rig, complete: true));
    }

    [Fact]
    public void Rotations_are_slerped()
    {
        var runner = new TweenRunner();
        var rotation = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI / 3f);
        runner.Animate(() => rotation, v => rotation = v, end, 1f).WithEase(Ease.Linear);

        runner.Update(0.5f);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, rotation)), Tolerance);
    }

    [Fact]
    public void Manual_tweens_move_only_through_manual_steps()
    {
        var runner = new TweenRunner();
        double number = 0;
        long count = 0;
        var normal = new Box();
        runner.Animate(() => number, v => number = v, 1500.0, 1f).WithEase(Ease.Linear).Manual();
        var own = runner.Animate(() => count, v => count = v, 100L, 1f).WithEase(Ease.Linear).Manual();
        Linear(runner, normal, 1f, 1f);

        for (int i = 0; i < 30; i++) runner.Update(1f / 60f);
        Assert.Equal(0.0, number);
        Assert.Equal(0.5f, normal.Value, Tolerance);

        runner.ManualUpdate(0.5f);
        own.Step(0.25f);
        Assert.Equal(750.0, number, 6);
        Assert.Equal(75L, count);
        Assert.Equal(0.5f, normal.Value, Tolerance);
    }

    [Fact]
    public void Colours_tween_per_channel()
    {
        var runner = new TweenRunner();
        var colour = Rgba.Black;
        runner.Animate(() => colour, v => colour = v, new Rgba(200, 100, 0, 255), 1f).WithEase(Ease.Linear);

        runner.Update(0.5f);

        Assert.Equal(new Rgba(100, 50, 0, 255), colour);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_an_update()
    {
        var runner = new TweenRunner();
        var first = new Box();
        var second = new Box();
        Tween<float>? victim = null;
        Linear(runner, first, 1f, 0.5f).WhenComplete(() =>
        {
            victim!.Kill();
            Linear(runner, second, 1f, 0.5f);
        });
        victim = Linear(runner, new Box(), 1f, 5f);

        runner.Update(0.5f);
        Assert.Equal(1, runner.Count);
        Assert.Equal(0f, second.Value); // started during the pass, moves from the next one
        runner.Update(0.25f);
        Assert.Equal(0.5f, second.Value, Tolerance);
    }

    [Fact]
    public void Re_aiming_a_kept_alive_tween_every_frame_allocates_nothing()
    {
        var runner = new TweenRunner();
        var bar = new Box();
        var tween = runner.Animate(() => bar.Value, v => bar.Value = v, 0f, 0.5f).KeptAlive();
        var other = runner.Animate(() => bar.Value, _ => { }, 1f, 0.2f).KeptAlive().WithLoops(-1, LoopMode.Yoyo);

        void Frames(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                tween.Play();
                tween.ReAim(bar.Value, i / 1000f, 0.5f);
                runner.Update(1f / 60f);
            }
        }

        Frames(100);
        Assert.Equal(0, SteadyAllocation.Of(() => Frames(1000)));
        Assert.True(bar.Value > 0.5f);
        Assert.True(other.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), Tolerance);
    }

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());
}
