namespace SketchSquad.Physics.Bridge;

/// <summary>
/// Where the last step's time went, in milliseconds: copying entity state in, the engine's own step, copying state
/// out, and the whole step. Collecting pairs and building events are timed apart: a step on many threads runs them
/// on a thread of their own beside the engine's solver, otherwise they are part of <see cref="SyncOutMs"/>.
/// </summary>
public readonly record struct PhysicsStepTimings(double SyncInMs, double EngineMs, double SyncOutMs, double PairsMs, double EventsMs, double TotalMs)
{
    /// <summary>Everything but the engine's step.</summary>
    public double BridgeMs => TotalMs - EngineMs;
}
