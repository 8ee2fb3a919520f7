using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Camera;

/// <summary>
/// Shakes a shakeable object when named game events are raised, so the scene decides which moments shake the
/// view and how hard, without the rules knowing about the camera.
/// </summary>
public sealed class GameEventShake : SceneComponent
{
    [Setting] ShakeableTransform? _shakeable = null;

    /// <summary>The events that shake, each with its stress; several may name one event.</summary>
    public List<ShakeBinding> bindings = new();

    FrameEventLog? _events;

    public ShakeableTransform? Shakeable
    {
        get => _shakeable;
        set => _shakeable = value;
    }

    protected override void OnSceneStart()
    {
        _events = GameContext.Of(Scene).Events;
        _events.Raised += OnGameEvent;
    }

    protected override void OnDestroyed()
    {
        if (_events is not null) _events.Raised -= OnGameEvent;
        _events = null;
    }

    void OnGameEvent(int frame, string name)
    {
        if (_shakeable is null || _shakeable.IsDestroyed) return;
        foreach (var binding in bindings)
        {
            if (binding.gameEvent != name) continue;
            switch (binding.trauma)
            {
                case TraumaSize.Small: _shakeable.AddSmallTrauma(); break;
                case TraumaSize.Middle: _shakeable.AddMiddleTrauma(); break;
                default: _shakeable.AddBigTrauma(); break;
            }
        }
    }
}
