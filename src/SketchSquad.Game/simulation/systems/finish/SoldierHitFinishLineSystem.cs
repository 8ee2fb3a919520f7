using System.Runtime.CompilerServices;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The first soldier across an armed finish line disarms it and marks it; in the next frame the mark is taken
/// off and <see cref="HitFinishLineEvent"/> is raised on the main thread. The line keeps
/// <see cref="FinishLineCrossedTag"/>, which ends the enemies' part in the level.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class SoldierHitFinishLineSystem()
    : PairEventSystem<SoldierTag, FinishLineTag, SoldierHitFinishLineSystem.Handler>(PhysicsEventKind.Trigger)
{
    // The event is class-wide for its callers, but each game keeps its own subscribers, so games side by side
    // (tests, the runner) never hear each other's finish.
    static readonly ConditionalWeakTable<GameContext, Subscribers> ByGame = new();

    EntityQuery _finishLineQuery = null!;

    /// <summary>A soldier crossed the finish line of the current game, one frame ago.</summary>
    public static event Action HitFinishLineEvent
    {
        add => SubscribersOf(GameContext.Current).Add(value);
        remove => SubscribersOf(GameContext.Current).Remove(value);
    }

    /// <summary>Subscribes to the event of a given game, whichever game the calling thread runs.</summary>
    public static void SubscribeHitFinishLine(GameContext context, Action handler) => SubscribersOf(context).Add(handler);

    public static void UnsubscribeHitFinishLine(GameContext context, Action handler) => SubscribersOf(context).Remove(handler);

    /// <summary>How many handlers the current game has on <see cref="HitFinishLineEvent"/>.</summary>
    public static int SubscriberCount => GameContext.CurrentOrNull is { } context ? SubscribersOf(context).Count : 0;

    protected override void OnCreatePairSystem() => _finishLineQuery = Entities.Query().WithAll<FinishLineTriggerEvent>().Build();

    protected override Handler CreateHandler(CommandBuffer commands) => new() { Commands = commands };

    protected override void OnJobCompleted()
    {
        if (_finishLineQuery.IsEmpty) return;
        Entity first;
        using (var marked = _finishLineQuery.RentEntities()) first = marked[0];
        // One marker a frame: several crossed lines raise one event each, in successive frames.
        Entities.RemoveComponent<FinishLineTriggerEvent>(first);
        var context = GameContext.Of(World);
        var handlers = SubscribersOf(context).Snapshot();
        if (handlers.Length == 0) return;
        context.Events.Record(nameof(HitFinishLineEvent));
        foreach (var handler in handlers) handler();
    }

    static Subscribers SubscribersOf(GameContext context) => ByGame.GetValue(context, _ => new Subscribers());

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity finishLineEntity)
        {
            Commands.RemoveComponent<FinishLineTag>(finishLineEntity);
            Commands.AddComponent(finishLineEntity, new FinishLineTriggerEvent());
            // Stays for the level: enemies stand down once the run is over.
            Commands.AddComponent(finishLineEntity, new FinishLineCrossedTag());
        }
    }

    sealed class Subscribers
    {
        readonly List<Action> _handlers = new();

        public int Count
        {
            get { lock (_handlers) return _handlers.Count; }
        }

        public void Add(Action handler)
        {
            lock (_handlers) _handlers.Add(handler);
        }

        public void Remove(Action handler)
        {
            lock (_handlers)
            {
                int at = _handlers.LastIndexOf(handler);
                if (at >= 0) _handlers.RemoveAt(at);
            }
        }

        public Action[] Snapshot()
        {
            lock (_handlers) return _handlers.Count == 0 ? [] : _handlers.ToArray();
        }
    }
}
