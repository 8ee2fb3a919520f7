using System.Collections;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.UI;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game;

/// <summary>
/// The root of a level layout: reports the player's progress along the track, notices soldiers at the finish,
/// declares the win after a wait and raises <see cref="LevelFinishedEvent"/>; when the layout goes, its entities go.
/// </summary>
public sealed class LevelEnvironment : SceneComponent, IOwnsConvertedEntities
{
    /// <summary>The track used for progress ends this far before the castle.</summary>
    public const float CastleMargin = 100f;

    public const float LevelUpDelaySeconds = 3f;

    [Setting] float _waitDelay = 3f;
    [Setting] Transform? _castle;
    [Setting] Transform? _cameraNewTransform;
    [Setting] LevelTheme _theme = LevelTheme.Meadow;
    // The layout's own flags feedback, found in the layout when not given.
    LevelWinFeedbackController? _levelWinFeedbackController;

    readonly GameTimeWait _levelUpDelay = new(LevelUpDelaySeconds);

    CameraMover? _cameraMover;
    SpawnInputManager? _spawnInputManager;
    GameManager? _gameManager;
    UIController? _uiController;
    SoldierCounter? _soldierCounter;
    EntityQuery? _soldierCountReachedToFinishQuery;
    float _elapsedTime;
    float _initialPosition;
    float _levelDistance;
    bool _isLevelFinished;
    bool _isLevelFinishedWithPerfect;
    bool _shouldZoomInCamera;
    bool _isInitialised;
    bool _hasRaisedLevelFinished;
    // Every entity made from this layout's objects; a crossed finish line has lost the tag the kind query looks for.
    readonly List<Entity> _layoutEntities = new();
    GameContext? _subscribedContext;

    /// <summary>The level is won; the number of soldiers at the finish (0 when every soldier was gone).</summary>
    public event Action<int>? LevelFinishedEvent;

    public float WaitDelay { get => _waitDelay; set => _waitDelay = value; }
    public Transform? Castle { get => _castle; set => _castle = value; }
    public Transform? CameraNewTransform { get => _cameraNewTransform; set => _cameraNewTransform = value; }
    public LevelTheme Theme { get => _theme; set => _theme = value; }
    public LevelWinFeedbackController? LevelWinFeedbackController { get => _levelWinFeedbackController; set => _levelWinFeedbackController = value; }

    public bool IsLevelFinished => _isLevelFinished;
    public bool IsLevelFinishedWithPerfect => _isLevelFinishedWithPerfect;

    /// <summary>The count of soldiers into the castle, from the first one there to the win's number.</summary>
    public CastleCountIn CountIn { get; } = new();

    /// <summary>The progress value reported in the last frame, 0..1.</summary>
    public float Progress { get; private set; }

    /// <summary>Called by the level manager right after the layout is placed.</summary>
    public void Init()
    {
        _cameraMover = CameraMover.Instance ?? throw MissingManager(nameof(CameraMover));
        _spawnInputManager = SpawnInputManager.Instance ?? throw MissingManager(nameof(SpawnInputManager));
        _gameManager = GameManager.Instance ?? throw MissingManager(nameof(GameManager));
        _uiController = UIController.Instance ?? throw MissingManager(nameof(UIController));
        _soldierCounter = SoldierCounter.Instance ?? throw MissingManager(nameof(SoldierCounter));

        _levelWinFeedbackController ??= FindInLayout<LevelWinFeedbackController>(Object);
        _subscribedContext = Context;
        SoldierHitFinishLineSystem.SubscribeHitFinishLine(_subscribedContext, OnFirstSoldierHitFinishLine);
        _soldierCounter.GameCompletedEvent += OnGameCompletedOnGates;

        var castle = _castle ?? throw new InvalidOperationException($"level layout '{Object.Name}' has no _castle set");
        _initialPosition = _cameraMover.InitialPosition.Z;
        _levelDistance = castle.Position.Z - _initialPosition - CastleMargin;
        if (!(_levelDistance > 0f))
            Log.Warning($"level layout '{Object.Name}': the castle lies less than {CastleMargin} beyond the camera rig's start; the progress bar stays empty");

        _soldierCountReachedToFinishQuery = Context.Entities.Query().WithAll<Jump>().Build();
        _isInitialised = true;
    }

    /// <summary>The name the first soldiers at the castle trigger are recorded under (the camera shake answers it).</summary>
    public const string SoldiersAtCastleEvent = "SoldiersAtCastleEvent";

    protected override void OnFrameStep()
    {
        if (!_isInitialised) return;

        if (_isLevelFinished && !_isLevelFinishedWithPerfect)
        {
            _elapsedTime += Time.DeltaTime;
            if (_elapsedTime > _waitDelay)
            {
                _isLevelFinishedWithPerfect = true;
                _gameManager!.CurrentGameState = GameState.Completed;
                _levelWinFeedbackController?.PlayWinFeedback();
                int atFinish = _soldierCountReachedToFinishQuery!.Count;
                CountIn.Close(atFinish);
                RunRoutine(DispatchLevelFinishedEvent(atFinish));
            }
        }
        else if (!_isLevelFinished && _soldierCountReachedToFinishQuery!.Count >= 1)
        {
            // Time starts to add up from the next frame.
            _isLevelFinished = true;
            _gameManager!.CurrentGameState = GameState.CompletedOnGates;
            Context.Events.Record(SoldiersAtCastleEvent);
        }

        if (_isLevelFinished) CountIn.Step(_soldierCountReachedToFinishQuery!.Count, Time.DeltaTime);

        if (!_shouldZoomInCamera)
        {
            Progress = ProgressAt(_cameraMover!.Transform.Position.Z, _initialPosition, _levelDistance);
            _uiController!.SetLevelProgress(Progress);
            // The soldiers run in a circle around the camera and the rig stops at the first finish-line crossing, so
            // a circle wholly past the castle means nobody crossed: whoever still runs is stuck behind the view and
            // is lost, and the counter fails the level.
            var cameraZ = _cameraMover.CameraTransform.Position.Z;
            if (IsLeftBehind(_gameManager!.CurrentGameState, cameraZ, _cameraMover.soldierMaxRadius, _castle!.Position.Z))
                _soldierCounter!.Reset();
        }
    }

    /// <summary>Whether a started level's soldiers can no longer finish: the circle they run in has passed the castle.</summary>
    public static bool IsLeftBehind(GameState state, float cameraZ, float circleRadius, float castleZ) =>
        state == GameState.Started && cameraZ - circleRadius > castleZ;

    /// <summary>How far along the track a rig at <paramref name="rigZ"/> is, 0..1; a track of no length gives 0.</summary>
    public static float ProgressAt(float rigZ, float initialPosition, float levelDistance)
    {
        if (!(levelDistance > 0f)) return 0f;
        return Math.Clamp((rigZ - initialPosition) / levelDistance, 0f, 1f);
    }

    /// <summary>The first soldier crossed the finish line: the camera flies to the finish view and input stops.</summary>
    public void OnFirstSoldierHitFinishLine()
    {
        _shouldZoomInCamera = true;
        _cameraMover!.Enabled = false;
        if (_cameraNewTransform is not null) _cameraMover.ZoomInFinishLine(_cameraNewTransform);
        _gameManager!.CurrentGameState = GameState.CompletedOnGates;
        Progress = 1f;
        _uiController!.SetLevelProgress(1f);
        _spawnInputManager!.SetInputEnabled(false);
    }

    /// <summary>Every soldier is gone after the finish: the level is won at once, with none at the finish.</summary>
    public void OnGameCompletedOnGates() => RaiseLevelFinished(0);

    public IEnumerator DispatchLevelFinishedEvent(int soldierAmount)
    {
        yield return _levelUpDelay;
        RaiseLevelFinished(soldierAmount);
    }

    void RaiseLevelFinished(int soldierAmount)
    {
        // Both end paths can fire for one layout (every soldier gone during the wait at the finish); the level
        // is won once, so it is stored and reported once.
        if (_hasRaisedLevelFinished) return;
        _hasRaisedLevelFinished = true;
        Context.Events.Record(nameof(LevelFinishedEvent));
        LevelFinishedEvent?.Invoke(soldierAmount);
    }

    protected override void OnDestroyed()
    {
        DestroyLevelEntities();
        if (_soldierCounter is not null) _soldierCounter.GameCompletedEvent -= OnGameCompletedOnGates;
        if (_subscribedContext is not null) SoldierHitFinishLineSystem.UnsubscribeHitFinishLine(_subscribedContext, OnFirstSoldierHitFinishLine);
        _subscribedContext = null;
        _isInitialised = false;
    }

    /// <summary>Taken by conversion for each entity made from an object of this layout.</summary>
    public void Adopt(Entity entity) => _layoutEntities.Add(entity);

    /// <summary>Removes every entity of a level layout; soldiers stay, the counter removes them on the next load.</summary>
    void DestroyLevelEntities()
    {
        var context = Context;
        if (context.IsQuitting) return;
        var levelEntities = context.Entities.Query()
            .WithAny<ObstacleTag>().WithAny<MultiplierComponent>().WithAny<DividerComponent>()
            .WithAny<EnemyTag>().WithAny<EnemySensorTag>().WithAny<EnemySpawnPoint>()
            .WithAny<FinishLineTag>().WithAny<FinishTriggerTag>().WithAny<FenceTag>()
            .WithAny<WallTag>().WithAny<CastleTag>()
            .Build();
        context.Entities.DestroyAll(levelEntities);
        foreach (var e in _layoutEntities)
            if (context.Entities.Exists(e) && !context.Entities.HasComponent<SoldierTag>(e)) context.Entities.DestroyEntity(e);
        _layoutEntities.Clear();
        RearmEnemySpawning(context.World);
    }

    // The enemy spawner fills a layout's spawn points once; the next layout's points need it armed again.
    static void RearmEnemySpawning(World world) => world.TryGetSystem<EnemySpawnSystem>()?.Rearm();

    GameContext Context => GameContext.Of(Scene);

    static T? FindInLayout<T>(SceneObject root) where T : class
    {
        if (root.Get<T>() is { } own) return own;
        foreach (var child in root.Transform.Children)
            if (FindInLayout<T>(child.Object) is { } found) return found;
        return null;
    }

    static InvalidOperationException MissingManager(string manager) =>
        new($"the scene has no {manager}; the level environment needs one");
}
