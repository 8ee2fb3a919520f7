using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SketchSquad.Physics.Space;

/// <summary>
/// The shapes our bodies are made of, each carrying its body's <see cref="PairRules"/>. The engine calls the pair
/// filters for every candidate pair in every step, holding the two shapes; reading the rules off them instead of
/// off the body's tag saves two cache misses a side, which cost the engine's step a tenth of its time.
/// </summary>
static class TaggedShape
{
    public sealed class Box(float x, float y, float z) : BoxShape(x, y, z)
    {
        public PairRules Rules;
    }

    public sealed class Sphere(float radius) : SphereShape(radius)
    {
        public PairRules Rules;
    }

    public sealed class Capsule(float radius, float length) : CapsuleShape(radius, length)
    {
        public PairRules Rules;
    }

    public sealed class Offset(RigidBodyShape shape, JVector translation) : TransformedShape(shape, translation)
    {
        public PairRules Rules;
    }

    /// <summary>The rules on one of our shapes; a null reference for any other proxy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref PairRules RulesOf(IDynamicTreeProxy proxy)
    {
        // Exact type tests of sealed classes: no walk up the class chain. Soldiers are capsules, so they go first.
        if (proxy is Capsule capsule) return ref capsule.Rules;
        if (proxy is Box box) return ref box.Rules;
        if (proxy is Sphere sphere) return ref sphere.Rules;
        if (proxy is Offset offset) return ref offset.Rules;
        return ref Unsafe.NullRef<PairRules>();
    }
}
