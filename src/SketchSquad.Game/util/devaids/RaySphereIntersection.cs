using System.Numerics;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>A gizmo aid that shows where a ray first meets a circle in the x-y plane.</summary>
public sealed class RaySphereIntersection : SceneComponent
{
    const float MarkerRadius = 0.1f;
    static readonly Rgba Blue = new(0, 0, 255);
    static readonly Rgba Yellow = new(255, 235, 4);
    static readonly Rgba Green = new(0, 255, 0);

    public float _radius = 1f;
    public Vector3 _center;
    public Vector3 _rayOrigin;
    public Vector3 _rayDirection;

    // The settings are relative to the object.
    protected override void OnCreated()
    {
        _center += Transform.Position;
        _rayOrigin += Transform.Position;
    }

    protected override void OnGizmos(GizmoPainter painter)
    {
        painter.Colour = Blue;
        painter.WireSphere(_center, _radius);
        painter.Colour = Yellow;
        painter.Sphere(_rayOrigin, MarkerRadius);
        painter.Colour = Green;
        painter.Line(_rayOrigin, _rayOrigin + _rayDirection);
        // A miss has no point to mark.
        if (TryGetMarkedPoint(out Vector3 hit)) painter.Sphere(hit, MarkerRadius);
    }

    /// <summary>
    /// Where the ray meets the circle, in the x-y plane only, as distances along the direction (in units of its
    /// length): t1 the far root, t2 the near one. False, with both not numbers, when the ray's line misses the
    /// circle or the direction has no x-y part.
    /// </summary>
    public static bool DetectIntersection(Vector3 rayOrigin, Vector3 rayDirection, Vector2 center, float radius, out float t1, out float t2)
    {
        var o = new Vector2(rayOrigin.X - center.X, rayOrigin.Y - center.Y);
        var d = new Vector2(rayDirection.X, rayDirection.Y);
        float a = Vector2.Dot(d, d);
        float b = 2f * Vector2.Dot(d, o);
        float c = Vector2.Dot(o, o) - radius * radius;
        float s = MathF.Sqrt(b * b - 4f * a * c);
        if (a == 0f || float.IsNaN(s))
        {
            t1 = t2 = float.NaN;
            return false;
        }
        t1 = (s - b) / (2f * a);
        t2 = (-b - s) / (2f * a);
        return true;
    }

    /// <summary>The point the gizmo marks: the ray's point at t1, along the normalised direction.</summary>
    public bool TryGetMarkedPoint(out Vector3 point)
    {
        Vector3 direction = Vector3.Normalize(_rayDirection);
        bool hit = DetectIntersection(_rayOrigin, direction, new Vector2(_center.X, _center.Y), _radius, out float t1, out _);
        point = hit ? _rayOrigin + t1 * direction : default;
        return hit;
    }
}
