using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Root of a death burst: its four parts and its age.</summary>
public struct DestroyParticleTag
{
    public Entity splash;
    public Entity particle;
    public Entity particle2;
    public Entity particle3;
    /// <summary>Age in seconds.</summary>
    public float elapsedTime;

    public DestroyParticleTag(Entity splash, Entity particle, Entity particle2, Entity particle3, float elapsedTime)
    {
        this.splash = splash;
        this.particle = particle;
        this.particle2 = particle2;
        this.particle3 = particle3;
        this.elapsedTime = elapsedTime;
    }
}
