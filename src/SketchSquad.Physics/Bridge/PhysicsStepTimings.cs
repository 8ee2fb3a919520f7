namespace SketchSquad.Physics.Bridge;

/// <summary>
/// Where the last step's time went, in milliseconds: copying entity state in, the engine's own step, collecting
/// pairs, copying state out and building events. Everything but <see cref="EngineMs"/> is the bridge's cost.
/// </summary>
public readonly record struct PhysicsStepTimings(double SyncInMs, double EngineMs, double PairsMs, double SyncOutMs, double EventsMs)
{
    public double BridgeMs => SyncInMs + PairsMs + SyncOutMs + EventsMs;
    public double TotalMs => BridgeMs + EngineMs;
}
