using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Turns the pass markers that the gates got in the last frame into one <see cref="MultiplyEvent"/> per gate, on
/// the main thread, and clears them.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(MultiplierTriggerSystem))]
[RunsAfter(typeof(DividerTriggerSystem))]
public sealed class MultiplierTriggerEventHandlerSystem : EntitySystem
{
    EntityQuery _multiplierTriggerEventQuery = null!;

    /// <summary>This game's gate passes; gates subscribe here through their scene.</summary>
    public event Action<Entity>? Multiplied;

    /// <summary>A gate was passed in the last frame (argument: the gate), in the game the calling thread runs.</summary>
    public static event Action<Entity>? MultiplyEvent
    {
        add => Of(GameContext.Current).Multiplied += value;
        remove
        {
            // Unsubscribing after the game is gone has nothing left to undo.
            var system = GameContext.CurrentOrNull?.World.TryGetSystem<MultiplierTriggerEventHandlerSystem>();
            if (system is not null) system.Multiplied -= value;
        }
    }

    protected override void OnCreate()
    {
        _multiplierTriggerEventQuery = Entities.Query().WithAll<MultiplierTriggerEvent>().Build();
        RequireForUpdate(_multiplierTriggerEventQuery);
    }

    protected override void OnUpdate()
    {
        using (var events = _multiplierTriggerEventQuery.RentComponents<MultiplierTriggerEvent>())
        {
            var context = GameContext.Of(World);
            foreach (var e in events.Span)
            {
                context.Events.Record(nameof(MultiplyEvent));
                Multiplied?.Invoke(e.multiplier);
            }
        }
        // A subscriber may have changed the world; take the markers again rather than trusting the copy.
        using var carriers = _multiplierTriggerEventQuery.RentEntities();
        foreach (var gate in carriers.Span) Entities.RemoveComponent<MultiplierTriggerEvent>(gate);
    }

    static MultiplierTriggerEventHandlerSystem Of(GameContext context) =>
        context.World.TryGetSystem<MultiplierTriggerEventHandlerSystem>()
        ?? throw new InvalidOperationException("the game has no MultiplierTriggerEventHandlerSystem; add it with GameSystems.AddTo");
}
