using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.GameView;

/// <summary>Wire outlines of boxes, spheres and capsules as debug lines.</summary>
static class DebugShapes
{
    const int CircleSegments = 16;

    public static void WireBox(RenderFrame frame, Vector3 centre, Vector3 size, Quaternion rotation, Rgba colour)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var half = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = centre + Vector3.Transform(local, rotation);
        }
        // Corners differing in one bit share an edge.
        for (var i = 0; i < 8; i++)
        for (var bit = 1; bit < 8; bit <<= 1)
            if ((i & bit) == 0) frame.AddLine(corners[i], corners[i | bit], colour);
    }

    public static void WireSphere(RenderFrame frame, Vector3 centre, float radius, Rgba colour)
    {
        Circle(frame, centre, Vector3.UnitX * radius, Vector3.UnitY * radius, colour);
        Circle(frame, centre, Vector3.UnitY * radius, Vector3.UnitZ * radius, colour);
        Circle(frame, centre, Vector3.UnitZ * radius, Vector3.UnitX * radius, colour);
    }

    /// <summary>A capsule standing along its local y; <paramref name="height"/> is the full height, caps included.</summary>
    public static void WireCapsule(RenderFrame frame, Vector3 centre, float radius, float height, Quaternion rotation, Rgba colour)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        var x = Vector3.Transform(Vector3.UnitX, rotation) * radius;
        var z = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
        var reach = MathF.Max(0f, height * 0.5f - radius);
        var top = centre + axis * reach;
        var bottom = centre - axis * reach;
        Circle(frame, top, x, z, colour);
        Circle(frame, bottom, x, z, colour);
        Circle(frame, top, x, axis * radius, colour);
        Circle(frame, top, z, axis * radius, colour);
        Circle(frame, bottom, x, axis * radius, colour);
        Circle(frame, bottom, z, axis * radius, colour);
        frame.AddLine(top + x, bottom + x, colour);
        frame.AddLine(top - x, bottom - x, colour);
        frame.AddLine(top + z, bottom + z, colour);
        frame.AddLine(top - z, bottom - z, colour);
    }

    static void Circle(RenderFrame frame, Vector3 centre, Vector3 a, Vector3 b, Rgba colour)
    {
        var previous = centre + a;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var angle = i * MathF.Tau / CircleSegments;
            var next = centre + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            frame.AddLine(previous, next, colour);
            previous = next;
        }
    }
}
