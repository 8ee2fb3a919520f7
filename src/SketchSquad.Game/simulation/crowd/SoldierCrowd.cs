using SketchSquad.Physics.Crowd;

namespace SketchSquad.Game.Simulation.Crowd;

/// <summary>
/// The soldiers are one crowd: packed by the movement law into a few metres, they would cost the physics step
/// several contacts each, so they are kept apart by the crowd's own separation and meet the engine only against
/// the hazards, the gates and the enemies. The walls hem the crowd in, and the pass holds it on the track.
/// </summary>
public static class SoldierCrowd
{
    public const uint SoldierLayer = 1u << 5;
    public const uint WallLayer = 1u << 1;
    public const uint TrackLayer = 1u << 8;

    public static CrowdSettings Settings { get; } = new() { MemberLayers = SoldierLayer, WallLayers = WallLayer, FloorLayers = TrackLayer };
}
