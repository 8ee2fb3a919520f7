using System.Numerics;

namespace SketchSquad.Runtime.Mathematics;

/// <summary>
/// The points p with dot(Normal, p) + Distance = 0. A file that also uses System.Numerics names this one with
/// an alias (<c>using Plane = SketchSquad.Runtime.Mathematics.Plane;</c>).
/// </summary>
public readonly struct Plane
{
    const float ParallelEpsilon = 1e-6f;

    public Plane(Vector3 normal, float distance)
    {
        if (!(normal.LengthSquared() > 0f)) throw new ArgumentException("a plane needs a non-zero normal", nameof(normal));
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    public Plane(Vector3 normal, Vector3 point) : this(normal, 0f)
    {
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>Positive on the side the normal points to.</summary>
    public float SignedDistance(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Casts <paramref name="ray"/> at the plane. <paramref name="distance"/> is the signed distance along the
    /// ray, also when the plane lies behind it (then the result is false); 0 when the ray runs parallel.
    /// </summary>
    public bool TryIntersect(Ray ray, out float distance)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(along) < ParallelEpsilon)
        {
            distance = 0f;
            return false;
        }
        distance = -SignedDistance(ray.Origin) / along;
        return distance > 0f;
    }

    /// <summary>
    /// Where the line of <paramref name="ray"/> meets the plane, in front of its origin or behind it; a ray
    /// parallel to the plane gives its own origin (the ground cast of the pointer).
    /// </summary>
    public Vector3 Meet(Ray ray)
    {
        TryIntersect(ray, out float distance);
        return ray.PointAt(distance);
    }
}
