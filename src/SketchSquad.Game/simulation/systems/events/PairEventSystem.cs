using SketchSquad.Entities;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Events;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The one way a rule reacts to two bodies meeting. A pair system names its two components, its event stream and
/// its handler; every frame it takes a command buffer from its stage, has <see cref="CreateHandler"/> build the
/// handler (read-only lookups, plain values copied from the system, the buffer), runs the job over the frame's
/// events and then calls <see cref="OnJobCompleted"/>.
/// </summary>
/// <remarks>
/// Use: derive a sealed system, put [InPhase] and ordering on it, write the rule as a struct
/// <see cref="IPairEventHandler"/> that records every change into its buffer (never into the world directly; an
/// in-place write through a lookup is the only exception and must be explicit in the handler), and register it in
/// <c>GameSystems</c>. The end-of-simulation stage is the default; pass <c>generalStage: true</c> for a rule whose
/// records must wait for the next frame's general playback. For a one-frame marker consumed on the main thread in
/// the next frame (the wait-and-follow-up variant), create the marker's query in <see cref="OnCreatePairSystem"/>
/// and, in <see cref="OnJobCompleted"/>, take the entities that carry the marker (left by the previous frame's
/// playback: this frame's records are still in the buffer), remove it on the main thread and raise the side
/// effect. The job completes before <see cref="OnJobCompleted"/> runs, and the stage plays the buffer back only
/// after the update has returned.
/// </remarks>
public abstract class PairEventSystem<TFirst, TSecond, THandler> : EntitySystem
    where TFirst : unmanaged
    where TSecond : unmanaged
    where THandler : struct, IPairEventHandler
{
    readonly PhysicsEventKind _kind;
    readonly bool _generalStage;
    PhysicsWorld? _physics;
    CommandBufferStage _stage = null!;

    protected PairEventSystem(PhysicsEventKind kind, bool generalStage = false, PhysicsWorld? physics = null)
    {
        _kind = kind;
        _generalStage = generalStage;
        _physics = physics;
    }

    /// <summary>How many events reached the handler in the last update.</summary>
    public int LastHandledCount { get; private set; }

    protected PhysicsWorld Physics => _physics!;

    protected sealed override void OnCreate()
    {
        _physics ??= GameContext.Of(World).Physics;
        _stage = _generalStage ? World.GeneralCommands : World.EndSimulationCommands;
        OnCreatePairSystem();
    }

    protected sealed override void OnUpdate()
    {
        var buffer = _stage.CreateCommandBuffer();
        var job = new PairEventJob<TFirst, TSecond, THandler>
        {
            First = Entities.GetLookup<TFirst>(),
            Second = Entities.GetLookup<TSecond>(),
            Handler = CreateHandler(buffer),
        };
        job.Run(Events);
        LastHandledCount = job.Handled;
        OnJobCompleted();
    }

    ReadOnlySpan<PhysicsEvent> Events => _kind == PhysicsEventKind.Trigger ? _physics!.TriggerEvents : _physics!.CollisionEvents;

    /// <summary>Queries and values the system holds from its creation.</summary>
    protected virtual void OnCreatePairSystem() { }

    /// <summary>The frame's handler: its lookups, its plain values and the buffer it records into.</summary>
    protected abstract THandler CreateHandler(CommandBuffer commands);

    /// <summary>Main-thread follow-up once the frame's job has finished.</summary>
    protected virtual void OnJobCompleted() { }
}
