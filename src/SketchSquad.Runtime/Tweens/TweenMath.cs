using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Tweens;

/// <summary>How one value type is interpolated and offset (for relative ends).</summary>
sealed class TweenMath<T>(Func<T, T, float, T> lerp, Func<T, T, T> add)
{
    public readonly Func<T, T, float, T> Lerp = lerp;
    public readonly Func<T, T, T> Add = add;
}

static class TweenMaths
{
    // Unclamped where the type allows it, so the back eases can overshoot.
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);
    public static readonly TweenMath<double> Double = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);
    public static readonly TweenMath<long> Long = new((a, b, t) => (long)Math.Round(a + ((double)b - a) * t), (a, b) => a + b);
    public static readonly TweenMath<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);
    public static readonly TweenMath<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);
    public static readonly TweenMath<Quaternion> Quaternion = new(System.Numerics.Quaternion.Slerp, (a, b) => b * a);
    public static readonly TweenMath<Rgba> Rgba = new(Rendering.Rgba.Lerp, AddRgba);

    static Rgba AddRgba(Rgba a, Rgba b) => new(Sat(a.R + b.R), Sat(a.G + b.G), Sat(a.B + b.B), Sat(a.A + b.A));
    static byte Sat(int v) => (byte)Math.Min(v, 255);
}
