using SketchSquad.Entities;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Systems;

/// <summary>
/// Steps the physics once per fixed step due, first in the simulation phase. Game systems take <see cref="Physics"/>
/// when they are created and read its events after the step in the same frame; the events of every step of a
/// frame are kept, each pair once, and a frame in which no step ran has none.
/// </summary>
[InPhase(SystemPhase.FixedSimulation)]
public sealed class PhysicsStepSystem(PhysicsSpaceSettings? settings = null) : EntitySystem, IDisposable
{
    PhysicsWorld? _physics;
    int _frame = -1;

    public PhysicsWorld Physics => _physics ?? throw new InvalidOperationException($"{Name} is not registered with a world yet");

    protected override void OnCreate() => _physics = new PhysicsWorld(Entities, settings, Time);

    protected override void OnUpdate()
    {
        var physics = Physics;
        if (Time.FrameCount != _frame)
        {
            _frame = Time.FrameCount;
            physics.BeginFrame();
        }
        physics.FixedDeltaTime = Time.FixedDeltaTime;
        physics.Step();
    }

    public void Dispose() => _physics?.Dispose();
}
