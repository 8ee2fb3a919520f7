using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Sound;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>
/// A gate's feedback when a soldier passes it: the view squashes and springs back, the burst restarts and a light
/// pulse is asked for. Every gate hears every pass and picks out its own.
/// </summary>
public sealed class MultiplierAnimController : SceneComponent
{
    // One way of the yoyo; the squash and its return take twice this.
    public const float SquashDuration = 0.2f;
    // How long the burst object stays shown after a pass.
    public const float BurstDuration = 0.3f;
    public static readonly Vector3 SquashScale = new(2f, 0.2f, 2f);

    /// <summary>The gate's entity; written by the gate's controller when it is converted.</summary>
    public Entity entity;

    [Setting] Transform? _view;
    [Setting] SceneObject? _particle;

    Tween<Vector3>? _animTween;
    Vector3 _initialScale = Vector3.One;
    Vector3 _animScale;
    MultiplierTriggerEventHandlerSystem? _events;
    TweenRunner? _tweens;
    float _burstLeft;

    /// <summary>The visual that squashes; set before the controller is created.</summary>
    public Transform? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The burst object shown for a moment on each pass; set before the controller is created.</summary>
    public SceneObject? Particle
    {
        get => _particle;
        set => _particle = value;
    }

    public Vector3 InitialScale => _initialScale;
    public bool IsBursting => _burstLeft > 0f;

    /// <summary>How many passes of its own gate this controller has played.</summary>
    public int FeedbackCount { get; private set; }

    protected override void OnCreated()
    {
        if (_view is not null) _initialScale = _view.LocalScale;
        _animScale = SquashScale;
        if (_particle is not null) _particle.SetActive(false);
        var game = GameContext.Of(Scene);
        _tweens = game.Tweens;
        _events = game.World.GetSystem<MultiplierTriggerEventHandlerSystem>();
        _events.Multiplied += PlayFeedback;
    }

    protected override void OnDestroyed()
    {
        // The pass event outlives the layout: a destroyed gate must not keep playing or keep its tween alive.
        if (_events is not null) _events.Multiplied -= PlayFeedback;
        _events = null;
        _animTween?.Kill();
        _animTween = null;
    }

    protected override void OnFrameStep()
    {
        if (_burstLeft <= 0f) return;
        _burstLeft -= Time.DeltaTime;
        if (_burstLeft <= 0f) _particle?.SetActive(false);
    }

    [ExposeMethodInEditor]
    public void PlayFeedback(Entity multiplier)
    {
        if (multiplier != entity || IsDestroyed) return;
        FeedbackCount++;
        var view = _view;
        if (view is not null)
        {
            if (_animTween is null || !_animTween.IsAlive)
            {
                var tweens = _tweens ??= GameContext.Of(Scene).Tweens;
                _animTween = tweens.Animate(() => view.LocalScale, s => view.LocalScale = s, _animScale, SquashDuration)
                    .WithLoops(2, LoopMode.Yoyo).KeptAlive().WithTarget(view);
            }
            else
            {
                // A pass while the squash still plays snaps back to the rest scale and squashes again.
                _animTween.ReAim(_initialScale, _animScale);
            }
        }

        if (_particle is not null)
        {
            _particle.SetActive(false);
            _particle.SetActive(true);
            _burstLeft = BurstDuration;
        }

        VibrationManager.Haptic(HapticKind.LightImpact);
        SoundManager.Play(SoundKind.Gate);
    }
}
