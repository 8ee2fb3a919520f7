using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SketchSquad.Physics.Space;

/// <summary>
/// Runs for every candidate pair before contacts are made. A pair with a trigger is tested for overlap here and
/// recorded, and never reaches the solver, so a trigger exerts no force; static and kinematic triggers are seen
/// too, which a narrow-phase filter would miss.
/// </summary>
sealed class TriggerPairFilter(PairRecorder recorder) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        ref var a = ref TaggedShape.RulesOf(proxyA);
        ref var b = ref TaggedShape.RulesOf(proxyB);
        if (Unsafe.IsNullRef(ref a) || Unsafe.IsNullRef(ref b)) return true;
        if (a.Parked || b.Parked) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;

        // Both are our shapes, so both are body shapes; a crowd member's names no body, its rules do.
        var shapeA = Unsafe.As<RigidBodyShape>(proxyA);
        var shapeB = Unsafe.As<RigidBodyShape>(proxyB);
        ref var dataA = ref a.Body.Data;
        ref var dataB = ref b.Body.Data;
        JQuaternion rotA = dataA.Orientation, rotB = dataB.Orientation;
        JVector posA = dataA.Position, posB = dataB.Position;
        if (NarrowPhase.Overlap(shapeA, shapeB, rotA, rotB, posA, posB)) recorder.Record(new BodyPair(a.Id, b.Id));
        return false;
    }
}
