using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>A soldier or enemy steering toward a target.</summary>
public struct ChaseTarget
{
    public Entity target;
    /// <summary>Top speed in metres per second.</summary>
    public float chaseSpeed;

    public ChaseTarget(Entity target, float chaseSpeed)
    {
        this.target = target;
        this.chaseSpeed = chaseSpeed;
    }
}
