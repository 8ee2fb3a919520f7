namespace SketchSquad.Game.Simulation.Systems;

/// <summary>The values the movement law steers by, captured once per frame on the main thread.</summary>
public readonly record struct SoldierMovementFrame(
    float FixedDeltaTime,
    float CamX,
    float CamZ,
    float MaxRadius,
    bool IsThumbHeld,
    float CameraSpeed);
