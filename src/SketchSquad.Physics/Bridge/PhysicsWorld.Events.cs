using System.Diagnostics;
using System.Runtime.InteropServices;
using SketchSquad.Physics.Events;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

public sealed partial class PhysicsWorld
{
    /// <summary>How many steps ran since <see cref="BeginFrame"/>.</summary>
    public int StepsThisFrame => EventsAreCurrent ? _stepsThisFrame : 0;

    /// <summary>Trigger overlaps of every step since <see cref="BeginFrame"/>, each pair once, in body order.</summary>
    public ReadOnlySpan<PhysicsEvent> TriggerEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_triggers.Events) : default;

    /// <summary>Solid bodies touching in any step since <see cref="BeginFrame"/>, each pair once, in body order.</summary>
    public ReadOnlySpan<PhysicsEvent> CollisionEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_collisions.Events) : default;

    bool EventsAreCurrent => _clock is null || _clock.FrameCount == _eventFrame;

    /// <summary>Starts a frame: the events of the previous frame are dropped.</summary>
    public void BeginFrame()
    {
        _eventFrame = _clock?.FrameCount ?? 0;
        _triggers.Clear();
        _collisions.Clear();
        _stepsThisFrame = 0;
    }

    // A step on many threads hands its pairs to the collector as soon as they are complete (the solver still has
    // most of the step to go, and the copy out follows), so events cost the step nothing.
    void StartCollecting()
    {
        if (!_space.StepsOnManyThreads) return;
        _collector ??= new BackgroundWork(CollectAllEvents, "physics events");
        _collector.Start();
        _collecting = true;
    }

    // The collector's events once it is done with them, or the step's events collected here when none ran.
    void PublishEvents()
    {
        if (_collecting) JoinCollector();
        else CollectAllEvents();
    }

    void JoinCollector()
    {
        if (!_collecting) return;
        _collecting = false;
        _collector!.Wait();
    }

    void CollectAllEvents()
    {
        CollectEvents(_triggers, trigger: true);
        CollectEvents(_collisions, trigger: false);
    }

    void CollectEvents(EventStream stream, bool trigger)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (trigger) _space.CollectTriggerPairs();
        else _space.CollectCollisionPairs();
        long t1 = Stopwatch.GetTimestamp();
        AppendEvents(trigger ? _space.TriggerPairs : _space.CollisionPairs, stream);
        long t2 = Stopwatch.GetTimestamp();
        Interlocked.Add(ref _pairTicks, t1 - t0);
        Interlocked.Add(ref _eventTicks, t2 - t1);
    }

    // Events keep the order of their body pairs (by body id, which are handed out in query order and so are the
    // same in every run). A later step of the same frame is merged in, each pair once; body ids cannot change
    // between the steps of one frame, as no game code runs there.
    void AppendEvents(ReadOnlySpan<BodyPair> pairs, EventStream stream)
    {
        if (pairs.IsEmpty) return;
        var events = stream.Events;
        var keys = stream.Keys;
        if (keys.Count == 0)
        {
            CollectionsMarshal.SetCount(keys, pairs.Length);
            CollectionsMarshal.SetCount(events, pairs.Length);
            var newKeys = CollectionsMarshal.AsSpan(keys);
            var newEvents = CollectionsMarshal.AsSpan(events);
            var records = _byBody;
            for (int p = 0; p < pairs.Length; p++)
            {
                var pair = pairs[p];
                newKeys[p] = pair.Key;
                newEvents[p] = new PhysicsEvent(records[pair.A].Entity, records[pair.B].Entity);
            }
            return;
        }

        var mergedKeys = stream.MergedKeys;
        var mergedEvents = stream.MergedEvents;
        mergedKeys.Clear();
        mergedEvents.Clear();
        var oldKeys = CollectionsMarshal.AsSpan(keys);
        var oldEvents = CollectionsMarshal.AsSpan(events);
        int i = 0, j = 0;
        while (i < oldKeys.Length || j < pairs.Length)
        {
            ulong next = j < pairs.Length ? pairs[j].Key : ulong.MaxValue;
            if (i < oldKeys.Length && oldKeys[i] <= next)
            {
                if (oldKeys[i] == next) j++;
                mergedKeys.Add(oldKeys[i]);
                mergedEvents.Add(oldEvents[i++]);
            }
            else
            {
                mergedKeys.Add(next);
                mergedEvents.Add(EventOf(pairs[j++]));
            }
        }
        keys.Clear();
        keys.AddRange(mergedKeys);
        events.Clear();
        events.AddRange(mergedEvents);
    }

    PhysicsEvent EventOf(BodyPair pair) => new(_byBody[pair.A].Entity, _byBody[pair.B].Entity);

    /// <summary>One kind of event of the frame, with its pair keys for merging a later step in.</summary>
    sealed class EventStream
    {
        public readonly List<PhysicsEvent> Events = [];
        public readonly List<ulong> Keys = [];
        public readonly List<ulong> MergedKeys = [];
        public readonly List<PhysicsEvent> MergedEvents = [];

        public void Clear()
        {
            Events.Clear();
            Keys.Clear();
        }
    }
}
