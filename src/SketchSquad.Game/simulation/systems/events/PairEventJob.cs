using SketchSquad.Entities;
using SketchSquad.Physics.Events;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Walks one frame's event stream and hands every event whose two entities hold the pair's components to the
/// handler, first-component entity first, whichever order the physics step reported them in. Events are visited in
/// stream order (sorted by the physics bridge), so the handler records in a stable order.
/// </summary>
struct PairEventJob<TFirst, TSecond, THandler>
    where TFirst : unmanaged
    where TSecond : unmanaged
    where THandler : struct, IPairEventHandler
{
    public ComponentLookup<TFirst> First;
    public ComponentLookup<TSecond> Second;
    public THandler Handler;

    /// <summary>How many events reached the handler in the last run.</summary>
    public int Handled;

    public void Run(ReadOnlySpan<PhysicsEvent> events)
    {
        Handled = 0;
        for (int i = 0; i < events.Length; i++)
        {
            var a = events[i].A;
            var b = events[i].B;
            if (First.Has(a) && Second.Has(b)) Handle(a, b);
            else if (First.Has(b) && Second.Has(a)) Handle(b, a);
        }
    }

    void Handle(Entity first, Entity second)
    {
        Handled++;
        Handler.Handle(first, second);
    }
}
