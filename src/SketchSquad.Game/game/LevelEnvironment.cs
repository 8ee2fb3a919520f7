using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Game;

/// <summary>
/// The root of a level layout: reports the player's progress along the track, notices soldiers at the finish,
/// declares the win after a wait and raises <see cref="LevelFinishedEvent"/>; when the layout goes, its entities go.
/// </summary>
public sealed class LevelEnvironment : SceneComponent
{
    public const float CastleMargin = 100f;
    public const float LevelUpDelaySeconds = 3f;

    [Setting] float _waitDelay = 3f;
    [Setting] Transform? _castle;
    [Setting] Transform? _cameraNewTransform;

    public event Action<int>? LevelFinishedEvent;

    public float WaitDelay { get => _waitDelay; set => _waitDelay = value; }
    public Transform? Castle { get => _castle; set => _castle = value; }
    public Transform? CameraNewTransform { get => _cameraNewTransform; set => _cameraNewTransform = value; }
    public bool IsLevelFinished { get; private set; }
    public bool IsLevelFinishedWithPerfect { get; private set; }
    public float Progress { get; private set; }

    // Surface only: the body comes with the camera rig and the spawn input.
    public void Init() { }

    public static float ProgressAt(float rigZ, float initialPosition, float levelDistance)
    {
        if (!(levelDistance > 0f)) return 0f;
        return Math.Clamp((rigZ - initialPosition) / levelDistance, 0f, 1f);
    }

    public void OnFirstSoldierHitFinishLine() { }

    public void OnGameCompletedOnGates() => LevelFinishedEvent?.Invoke(0);
}
