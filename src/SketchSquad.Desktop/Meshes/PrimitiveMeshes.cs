using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Meshes;

/// <summary>
/// Generates the meshes of the primitive kinds, each filling the unit cube centred on the origin (full extents 1), so
/// that an instance's scale is its size in metres. The capsule is shaped for a height of twice its width, the
/// proportion of a soldier: scaled by (w, 2w, w) its ends are round.
/// </summary>
static class PrimitiveMeshes
{
    // Triangle budgets: the small capsule is what thousands of soldiers are drawn with.
    const int SmallCapsuleSides = 6;
    const int LargeCapsuleSides = 12;
    const int SmallSphereSides = 8;
    const int LargeSphereSides = 16;
    const int SmallCylinderSides = 8;
    const int LargeCylinderSides = 20;

    public static MeshData Create(PrimitiveKind kind, SizeClass size) => kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Sphere => Sphere(size == SizeClass.Small ? SmallSphereSides : LargeSphereSides),
        PrimitiveKind.Capsule => Capsule(size == SizeClass.Small ? SmallCapsuleSides : LargeCapsuleSides),
        PrimitiveKind.Cylinder => Cylinder(size == SizeClass.Small ? SmallCylinderSides : LargeCylinderSides),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh for this kind"),
    };

    /// <summary>The cheap stand-in for far or very numerous instances: the 12-triangle box.</summary>
    public static MeshData Fallback() => Box();

    /// <summary>The particle blob: an octahedron, 8 triangles.</summary>
    public static MeshData Particle()
    {
        var b = new MeshBuilder();
        foreach (var sx in (ReadOnlySpan<float>)[1f, -1f])
        foreach (var sy in (ReadOnlySpan<float>)[1f, -1f])
        foreach (var sz in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(sx, sy, sz);
            b.Triangle(b.Vertex(new Vector3(sx * 0.5f, 0, 0), n), b.Vertex(new Vector3(0, sy * 0.5f, 0), n), b.Vertex(new Vector3(0, 0, sz * 0.5f), n));
        }
        return b.Build();
    }

    public static MeshData Box()
    {
        var b = new MeshBuilder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            b.Quad(
                b.Vertex(centre + (u + v) * 0.5f, n),
                b.Vertex(centre + (u - v) * 0.5f, n),
                b.Vertex(centre + (-u - v) * 0.5f, n),
                b.Vertex(centre + (-u + v) * 0.5f, n));
        }
        return b.Build();
    }

    /// <summary>A square of side 1 at height 0, facing up.</summary>
    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.Quad(b.Vertex(new(-0.5f, 0, -0.5f), up), b.Vertex(new(0.5f, 0, -0.5f), up), b.Vertex(new(0.5f, 0, 0.5f), up), b.Vertex(new(-0.5f, 0, 0.5f), up));
        return b.Build();
    }

    public static MeshData Sphere(int sides)
    {
        var rings = Math.Max(sides / 2, 2);
        var b = new MeshBuilder();
        var rows = new List<int[]>();
        for (var r = 1; r < rings; r++)
        {
            var polar = MathF.PI * r / rings;
            rows.Add(Ring(b, 0.5f * MathF.Sin(polar), 0.5f * MathF.Cos(polar), 0f, sides, MathF.Cos(polar)));
        }
        var top = b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var bottom = b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        Fan(b, top, rows[0]);
        for (var i = 0; i + 1 < rows.Count; i++) Band(b, rows[i], rows[i + 1]);
        Fan(b, bottom, rows[^1]);
        return b.Build();
    }

    /// <summary>Rounded ends of one ring between pole and equator each: 8 triangles per side.</summary>
    public static MeshData Capsule(int sides)
    {
        // Built for width 1 and height 2, then squeezed to height 1: a radius of 0.5 across and 0.25 tall.
        const float radius = 0.5f, halfBody = 0.5f, squeeze = 0.5f;
        var b = new MeshBuilder();
        var mid = MathF.Sqrt(0.5f);
        int[] Row(float ringRadius, float y, float normalY) =>
            Ring(b, ringRadius, y * squeeze, 0f, sides, normalY, squeeze);
        var upper = Row(radius * mid, halfBody + radius * mid, mid);
        var topEdge = Row(radius, halfBody, 0f);
        var bottomEdge = Row(radius, -halfBody, 0f);
        var lower = Row(radius * mid, -halfBody - radius * mid, -mid);
        var top = b.Vertex(new Vector3(0, (halfBody + radius) * squeeze, 0), Vector3.UnitY);
        var bottom = b.Vertex(new Vector3(0, -(halfBody + radius) * squeeze, 0), -Vector3.UnitY);
        Fan(b, top, upper);
        Band(b, upper, topEdge);
        Band(b, topEdge, bottomEdge);
        Band(b, bottomEdge, lower);
        Fan(b, bottom, lower);
        return b.Build();
    }

    public static MeshData Cylinder(int sides)
    {
        var b = new MeshBuilder();
        Band(b, Ring(b, 0.5f, 0.5f, 0f, sides, 0f), Ring(b, 0.5f, -0.5f, 0f, sides, 0f));
        Fan(b, b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY), Ring(b, 0.5f, 0.5f, 1f, sides, 1f));
        Fan(b, b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY), Ring(b, 0.5f, -0.5f, -1f, sides, -1f));
        return b.Build();
    }

    // A ring of vertices; flat caps pass a capNormalY of ±1 so their normals point straight up or down.
    static int[] Ring(MeshBuilder b, float radius, float y, float capNormalY, int sides, float normalY, float squeeze = 1f)
    {
        var ring = new int[sides];
        var flatCap = capNormalY != 0f;
        for (var i = 0; i < sides; i++)
        {
            var angle = 2 * MathF.PI * i / sides;
            var (s, c) = MathF.SinCos(angle);
            var along = MathF.Sqrt(Math.Max(0f, 1f - normalY * normalY));
            // A squeezed shape's normals stretch the other way to stay perpendicular to its surface.
            var normal = flatCap ? new Vector3(0, capNormalY, 0) : new Vector3(c * along, normalY / squeeze, s * along);
            ring[i] = b.Vertex(new Vector3(c * radius, y, s * radius), normal);
        }
        return ring;
    }

    static void Fan(MeshBuilder b, int pole, int[] ring)
    {
        for (var i = 0; i < ring.Length; i++) b.Triangle(pole, ring[i], ring[(i + 1) % ring.Length]);
    }

    static void Band(MeshBuilder b, int[] upper, int[] lower)
    {
        for (var i = 0; i < upper.Length; i++)
        {
            var j = (i + 1) % upper.Length;
            b.Quad(upper[i], upper[j], lower[j], lower[i]);
        }
    }
}
