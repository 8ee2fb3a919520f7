using System.Numerics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.UI;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Collision;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.UI;
using Plane = SketchSquad.Runtime.Mathematics.Plane;

namespace SketchSquad.Game.Input;

/// <summary>
/// Turns a press held inside the draw zone into ground points: the pointer is cast through the rig's camera onto
/// the ground plane, points whose test sphere would overlap the collision world are refused, and each accepted
/// point is raised as <see cref="SpawnEvent"/>, at most one per frame.
/// </summary>
public sealed class SpawnInputManager : SingletonMB<SpawnInputManager>
{
    /// <summary>The tag of the UI frame that marks the draw zone.</summary>
    public const string Tag = "InputFrame";

    // The soldiers' own layer, tested against every layer a soldier may not be placed into.
    const uint SoldierLayer = 1u << 5;
    const uint AllGameLayers = 0xFF;
    const uint TrackLayer = 1u << 8;

    // How far below the ground plane the track's surface is looked for.
    const float TrackProbeDepth = 0.05f;

    [Setting] float _respawnDuration = 0f;
    [Setting] float _overlapRadius = 0.55f;

    readonly List<UiElement> _hits = new();
    PhysicsWorld? _buildPhysicsWorld;
    GameContext? _context;
    UIController? _uiController;
    CameraMover? _cameraMover;
    SoldierCounter? _soldierCounter;
    SceneCamera? _camera;
    CollisionFilter _soldierFilter = new(SoldierLayer, AllGameLayers, 0);
    readonly CollisionFilter _trackFilter = new(SoldierLayer, TrackLayer, 0);
    Plane _groundPlane = new(Vector3.UnitY, 0f);

    /// <summary>Raised with the accepted ground point (not the raised test point).</summary>
    public event Action<Vector3>? SpawnEvent;

    /// <summary>A spawn interval setting that nothing reads: spawning is limited to one point per frame.</summary>
    public float RespawnDuration => _respawnDuration;

    public float OverlapRadius => _overlapRadius;

    protected override void OnCreated()
    {
        base.OnCreated();
        _uiController = UIController.Instance;
        _cameraMover = CameraMover.Instance;
    }

    protected override void OnSceneStart()
    {
        _buildPhysicsWorld = Context.Physics;
        _soldierFilter = new CollisionFilter(SoldierLayer, AllGameLayers, 0);
        _groundPlane = new Plane(Vector3.UnitY, 0f);
        _cameraMover ??= CameraMover.Instance;
        _camera = _cameraMover?.Camera;
    }

    /// <summary>Shows or hides the draw-zone frame and switches spawning on or off.</summary>
    public void SetInputEnabled(bool isEnabled)
    {
        // A hidden frame is not found by the draw-zone test, so the level cannot be started from it either.
        (_uiController ??= UIController.Instance)?.SetInputEnabled(isEnabled);
        Enabled = isEnabled;
    }

    protected override void OnFrameStep()
    {
        if (!Input.PointerHeld) return;
        if (!IsInsideDrawZone()) return;
        var position = GetSpawnPosition();
        if (!CanPlaceSoldierAt(position)) return;
        Context.Events.Record(nameof(SpawnEvent));
        SpawnEvent?.Invoke(position);
    }

    /// <summary>Whether the pointer is over the draw-zone frame; UI drawn above the frame does not hide it.</summary>
    public bool IsInsideDrawZone()
    {
        Context.EventSystem.Raycast(Input.PointerPosition, _hits);
        foreach (var hit in _hits)
            if (hit.Tag == Tag) return true;
        return false;
    }

    /// <summary>
    /// Where the camera's ray through the pointer meets the ground plane, in front of the camera or behind it; a ray
    /// parallel to the ground gives its own origin.
    /// </summary>
    public Vector3 GetSpawnPosition()
    {
        var camera = _camera ??= (_cameraMover ??= CameraMover.Instance)?.Camera
            ?? throw new InvalidOperationException("SpawnInputManager needs the CameraMover's camera to cast the pointer; none is in the scene");
        return _groundPlane.Meet(camera.RayThroughScreenPoint(Input.PointerPosition));
    }

    /// <summary>Whether a soldier may appear at <paramref name="groundPoint"/>: on the track, clear of walls, fences and soldiers.</summary>
    public bool CanPlaceSoldierAt(Vector3 groundPoint) => IsOverTrack(groundPoint) && IsClear(groundPoint);

    /// <summary>
    /// Whether a press at <paramref name="groundPoint"/> may start the level. A press where no soldier can be placed
    /// (beside the track, against a wall) would start a level without soldiers and the first count would lose it;
    /// soldiers drawn before the start may cover the point, and then they are the first soldiers.
    /// </summary>
    public bool CanStartAt(Vector3 groundPoint) => IsOverTrack(groundPoint) && (IsClear(groundPoint) || Counter.GetSoldierCount > 0);

    // The test sphere rests on the ground at the point.
    bool IsClear(Vector3 groundPoint) => !IsOverlappingWithGeometry(groundPoint + Vector3.UnitY * _overlapRadius);

    SoldierCounter Counter => _soldierCounter ??= SoldierCounter.Instance
        ?? throw new InvalidOperationException("SpawnInputManager needs the scene's SoldierCounter to decide a start press; none is in the scene");

    /// <summary>
    /// Whether the track's ground lies under <paramref name="groundPoint"/>. A wide window shows ground beside the
    /// track, and a soldier placed there would never reach the finish.
    /// </summary>
    public bool IsOverTrack(Vector3 groundPoint)
    {
        var physics = _buildPhysicsWorld ??= Context.Physics;
        return physics.AnyWithin(groundPoint - Vector3.UnitY * TrackProbeDepth, TrackProbeDepth / 2, _trackFilter);
    }

    internal bool IsOverlappingWithGeometry(Vector3 position)
    {
        var physics = _buildPhysicsWorld ??= Context.Physics;
        return physics.AnyWithin(position, _overlapRadius, _soldierFilter);
    }

    GameContext Context => _context ??= GameContext.Of(Scene);
}
