using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>On a multiplier gate: its factor and its own entity. On a soldier: the record of the last multiplier gate it passed.</summary>
public struct MultiplierComponent
{
    public int factor;
    public Entity multiplierEntity;

    public MultiplierComponent(int factor, Entity multiplierEntity)
    {
        this.factor = factor;
        this.multiplierEntity = multiplierEntity;
    }
}
