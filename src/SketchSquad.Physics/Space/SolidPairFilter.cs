using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SketchSquad.Physics.Space;

/// <summary>
/// Sees every solid pair the narrow phase finds in a step, on the worker threads that found it, with the bodies
/// still in cache: a pair that meets within the slop is recorded as touching. Scanning the contact list after the
/// step would reach every body again in contact order, a cache miss apiece.
/// </summary>
sealed class SolidPairFilter(PairRecorder recorder, float touchSlop) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (penetration < -touchSlop) return true;
        ref var a = ref TaggedShape.RulesOf(shapeA);
        ref var b = ref TaggedShape.RulesOf(shapeB);
        if (!Unsafe.IsNullRef(ref a) && !Unsafe.IsNullRef(ref b) && !a.Parked && !a.IsTrigger && !b.Parked && !b.IsTrigger)
            recorder.Record(new BodyPair(a.Id, b.Id));
        return true;
    }
}
