using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Game.Util;

/// <summary>
/// Steps the manual tweens of a runner on its own clock, in steps no shorter than <see cref="Interval"/>. The check
/// comes before this frame's time is added, so a step covers the frames before the current one.
/// </summary>
public sealed class DOTweenManualUpdater : SceneComponent
{
    public const float MinimumInterval = 0.016f;
    public const float MaximumInterval = 5f;

    [Setting] float _interval = MinimumInterval;
    float _deltaTime;
    float _unscaledDeltaTime;

    public DOTweenManualUpdater() { }

    public DOTweenManualUpdater(TweenRunner runner) => Runner = runner;

    /// <summary>The runner whose manual tweens this steps; without one, the game's own runner is taken when the scene starts.</summary>
    public TweenRunner? Runner { get; set; }

    /// <summary>Least accumulated game time before a step, kept within the editable range (scene files included).</summary>
    public float Interval
    {
        get => float.IsNaN(_interval) ? MinimumInterval : Math.Clamp(_interval, MinimumInterval, MaximumInterval);
        set => _interval = value;
    }

    protected override void OnSceneStart()
    {
        Runner ??= GameContext.Of(Scene).Tweens;
    }

    protected override void OnFrameStep()
    {
        if (_deltaTime > Interval)
        {
            Runner!.ManualUpdate(_deltaTime, _unscaledDeltaTime);
            _deltaTime = 0f;
            _unscaledDeltaTime = 0f;
        }
        _deltaTime += Time.DeltaTime;
        _unscaledDeltaTime += Time.UnscaledDeltaTime;
    }
}
