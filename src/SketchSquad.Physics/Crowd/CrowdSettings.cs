namespace SketchSquad.Physics.Crowd;

/// <summary>
/// Which bodies form a crowd and which bodies hem it in. Crowd members never meet each other in the engine: they
/// are kept apart by a separation pass of our own, which costs a small share of the contacts it replaces. Members
/// still meet everything else in the engine, with its events.
/// </summary>
public sealed record CrowdSettings
{
    /// <summary>Moving solid bodies on any of these layers are crowd members; 0 turns the crowd off.</summary>
    public uint MemberLayers { get; init; }

    /// <summary>
    /// Fixed solid boxes on any of these layers are walls the pass pushes members off too, so that a crowd pressed
    /// against a wall spreads along it instead of the wall squeezing its members into each other.
    /// </summary>
    public uint WallLayers { get; init; }

    /// <summary>
    /// Fixed solid boxes on any of these layers are ground the pass holds members on: a member never meets them in
    /// the engine, and one whose feet reach the top of the highest of them under its centre stands there, off which
    /// it falls once its centre passes the edge. The top is the box's most upward face, tilted or not; a member on a
    /// tilted one keeps its height on it but is not slid down it.
    /// </summary>
    public uint FloorLayers { get; init; }

    /// <summary>Separation rounds per step; each member moves by what its neighbours of the last round ask.</summary>
    public int Iterations { get; init; } = 4;

    /// <summary>Share of a member's push carried into the next step, so a packed crowd keeps its spacing.</summary>
    public float WarmStart { get; init; } = 0.98f;

    /// <summary>
    /// The fastest a push moves a member beyond stopping its own motion, in metres per second: a member driven into
    /// its neighbours is always stopped, however fast. Soldiers need far more than a released soldier's 6 m/s lead
    /// over the ones it runs into (at 6 a packed crowd collapses), and not so much that a crowd squeezed by the
    /// holding circle's pull-back leaves the track (at 60 some of a 3,000 crowd did).
    /// </summary>
    public float MaxPush { get; init; } = 30f;

    public bool Enabled => MemberLayers != 0;
}
