using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>On a divider gate: its factor, the soldiers counted since the last survivor, and its own entity. On a soldier: a copy of the record of the divider it passed.</summary>
public struct DividerComponent
{
    public int factor;
    public int count;
    public Entity dividerEntity;

    public DividerComponent(int factor, int count, Entity dividerEntity)
    {
        this.factor = factor;
        this.count = count;
        this.dividerEntity = dividerEntity;
    }
}
