using SketchSquad.Entities;
using SketchSquad.Physics.Bridge;

namespace SketchSquad.Game.Host;

/// <summary>One physics step per fixed step due, at the start of the simulation phase.</summary>
[InPhase(SystemPhase.FixedSimulation)]
public sealed class PhysicsStepSystem(PhysicsWorld physics) : EntitySystem
{
    protected override void OnUpdate() => physics.Step();
}
