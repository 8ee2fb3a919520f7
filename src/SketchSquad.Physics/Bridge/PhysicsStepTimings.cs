namespace SketchSquad.Physics.Bridge;

/// <summary>
/// Where the last step's time went, in milliseconds: copying entity state in, the engine's own step, copying state
/// out, and the whole step. Collecting pairs and building events are timed apart: a step on many threads runs them
/// on a thread of their own beside the engine's solver, otherwise they are part of <see cref="SyncOutMs"/>. The
/// crowd's separation runs around the engine's step: <see cref="CrowdMs"/> is part of the bridge's time, and so is
/// <see cref="CrowdPairsMs"/>, the part of it that finds the members' pairs with other bodies.
/// </summary>
public readonly record struct PhysicsStepTimings(double SyncInMs, double EngineMs, double SyncOutMs, double PairsMs, double EventsMs, double TotalMs,
    double CrowdMs = 0, double BroadPhaseMs = 0, double TreeReinsertMs = 0, double CrowdPairsMs = 0)
{
    /// <summary>Everything but the engine's step, the crowd's separation included.</summary>
    public double BridgeMs => TotalMs - EngineMs;
}
