using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Tweens;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class NumberTextAnimateTests
{
    readonly Scene _scene = new();
    readonly FrameLoop _loop;
    readonly TweenRunner _runner = new();
    readonly UiText _label = new("coins") { Text = "start" };

    public NumberTextAnimateTests()
    {
        _loop = new FrameLoop(_scene);
        // Automatic tweens advance every frame, as the game's loop does; manual ones must not.
        _loop.FrameStarted += time => _runner.Update(time.DeltaTime);
    }

    [Fact]
    public void Manual_steps_count_the_label_along_an_out_quad_curve_in_short_form()
    {
        using var culture = new CultureScope("en-US");
        var tween = _label.DONumberTextAnimate(_runner, 0, 1500, 1f);
        Assert.True(tween.IsManual);
        Assert.Same(_label, tween.Target);
        Assert.Equal("start", _label.Text);

        _runner.ManualUpdate(0.5f);
        Assert.Equal("1,125", _label.Text); // 1500 × (1 − 0.5²)
        _runner.ManualUpdate(0.5f);
        Assert.Equal("1,500", _label.Text);
        Assert.False(tween.IsAlive);
    }

    [Fact]
    public void Large_values_pass_through_the_minified_form()
    {
        using var culture = new CultureScope("de-DE");
        _label.DONumberTextAnimate(_runner, 2_000_000, 999_999, 1f);
        _runner.ManualUpdate(0.25f);
        Assert.Equal("1.56M", _label.Text); // 2e6 − 1000001 × (1 − 0.75²) = 1 562 500.4
        _runner.ManualUpdate(1f);
        Assert.Equal("999.999", _label.Text);
    }

    [Fact]
    public void Without_a_manual_updater_the_text_never_changes()
    {
        _label.DONumberTextAnimate(_runner, 0, 1500, 1f);
        _loop.StepFrames(120);
        Assert.Equal("start", _label.Text);
    }

    [Fact]
    public void Updater_at_the_default_interval_steps_one_frame_behind_from_the_second_frame()
    {
        using var culture = new CultureScope("en-US");
        _scene.Create("updater").Add(new DOTweenManualUpdater(_runner));
        var tween = _label.DONumberTextAnimate(_runner, 0, 1500, 1f);
        var steps = new List<double>();
        tween.AddUpdateCallback(() => steps.Add(tween.Elapsed));

        _loop.Step();
        Assert.Empty(steps);
        _loop.StepFrames(30);
        Assert.Equal(30, steps.Count);
        Assert.Equal(30 / 60.0, steps[^1], 5);

        _loop.StepFrames(40);
        Assert.Equal("1,500", _label.Text);
    }

    [Fact]
    public void At_half_speed_a_tween_that_ignores_the_time_scale_moves_by_real_time()
    {
        _scene.Create("updater").Add(new DOTweenManualUpdater(_runner));
        var scaled = _label.DONumberTextAnimate(_runner, 0, 1500, 10f);
        var free = new UiText("free") { Text = "0" }.DONumberTextAnimate(_runner, 0, 1500, 10f);
        free.IgnoresTimeScale = true;
        _scene.Time.TimeScale = 0.5f;

        _loop.StepFrames(61);

        Assert.True(scaled.Elapsed > 0);
        Assert.Equal(2 * scaled.Elapsed, free.Elapsed, 4);
    }

    [Fact]
    public void Half_second_interval_makes_steps_of_a_little_more_than_half_a_second()
    {
        var updater = new DOTweenManualUpdater(_runner) { Interval = 0.5f };
        _scene.Create("updater").Add(updater);
        var tween = _label.DONumberTextAnimate(_runner, 0, 1500, 10f);
        var elapsed = new List<double>();
        tween.AddUpdateCallback(() => elapsed.Add(tween.Elapsed));

        _loop.StepFrames(200);

        Assert.InRange(elapsed.Count, 5, 6);
        double previous = 0;
        foreach (double e in elapsed)
        {
            Assert.True(e - previous > 0.5 && e - previous <= 0.5 + 1 / 60.0 + 1e-5, $"step of {e - previous} s");
            previous = e;
        }
    }

    [Theory]
    [InlineData(0f, DOTweenManualUpdater.MinimumInterval)]
    [InlineData(2f, 2f)]
    [InlineData(60f, DOTweenManualUpdater.MaximumInterval)]
    public void Interval_stays_within_its_editable_range(float set, float expected) =>
        Assert.Equal(expected, new DOTweenManualUpdater { Interval = set }.Interval);

    [Fact]
    public void Updater_without_a_runner_is_a_set_up_error()
    {
        _scene.Create("updater").Add<DOTweenManualUpdater>();
        var error = Assert.Throws<InvalidOperationException>(() => _loop.Step());
        Assert.Contains("belongs to no game", error.Message);
    }

    [Fact]
    public void In_a_game_the_label_counts_on_the_game_runner_once_an_updater_is_in_the_scene()
    {
        using var culture = new CultureScope("en-US");
        using var profile = new TestProfile();
        using var game = new GameHost(new GameHostOptions { Profile = profile.Path });
        var label = new UiText("score") { Text = "0" };
        label.DONumberTextAnimate(0, 2_500_000, 0.5f);

        game.Step(60);
        Assert.Equal("0", label.Text);

        game.Scene.Create("updater").Add<DOTweenManualUpdater>();
        game.Step(10);
        Assert.NotEqual("0", label.Text);
        game.Step(40);
        Assert.Equal("2.50M", label.Text);
    }
}
