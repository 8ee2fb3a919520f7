using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Runtime.Rendering;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Tests.Meshes;

public class PrimitiveMeshesTests
{
    public static TheoryData<string, MeshData> AllMeshes()
    {
        var data = new TheoryData<string, MeshData>();
        foreach (var kind in new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Cylinder, PrimitiveKind.Plane })
        foreach (var size in new[] { SizeClass.Small, SizeClass.Large })
            data.Add($"{kind} {size}", PrimitiveMeshes.Create(kind, size));
        data.Add("fallback", PrimitiveMeshes.Fallback());
        data.Add("particle", PrimitiveMeshes.Particle());
        return data;
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Mesh_fills_the_unit_cube_with_unit_normals_and_valid_indices(string name, MeshData mesh)
    {
        const float eps = 1e-5f;
        Assert.All(mesh.Vertices, p => Assert.True(Vector3.Abs(p).X <= 0.5f + eps && Vector3.Abs(p).Y <= 0.5f + eps && Vector3.Abs(p).Z <= 0.5f + eps, $"{name}: {p} is outside the unit cube"));
        // Round shapes reach the cube's sides where their vertices lie on the x axis.
        Assert.Equal(0.5f, mesh.Vertices.Max(p => p.X), 3);
        Assert.Equal(-0.5f, mesh.Vertices.Min(p => p.X), 3);
        if (!name.StartsWith("Plane")) Assert.Equal(1f, mesh.Vertices.Max(p => p.Y) - mesh.Vertices.Min(p => p.Y), 3);
        // Their own normals, not the smooth ones the device would otherwise make (a box has hard edges).
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_triangle_is_wound_front_side_out_for_the_left_handed_world(string name, MeshData mesh)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[3 * t]];
            var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
            var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
            var inward = Vector3.Cross(b - a, c - a);
            // All shapes are convex around the origin; the plane faces up.
            var outward = name.StartsWith("Plane") ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(inward, outward) < 0, $"{name}: triangle {t} faces inward");
        }
    }

    [Fact]
    public void Soldier_capsule_and_cheap_meshes_stay_in_their_triangle_budget()
    {
        Assert.InRange(PrimitiveMeshes.Create(PrimitiveKind.Capsule, SizeClass.Small).TriangleCount, 36, 48);
        Assert.Equal(12, PrimitiveMeshes.Fallback().TriangleCount);
        Assert.Equal(8, PrimitiveMeshes.Particle().TriangleCount);
        Assert.True(PrimitiveMeshes.Create(PrimitiveKind.Sphere, SizeClass.Large).TriangleCount >
                    PrimitiveMeshes.Create(PrimitiveKind.Sphere, SizeClass.Small).TriangleCount);
    }

    [Fact]
    public void Capsule_scaled_to_soldier_proportions_has_round_ends()
    {
        // Scaled by (w, 2w, w), every surface point of the rounded ends lies at w/2 from its end's centre.
        var mesh = PrimitiveMeshes.Create(PrimitiveKind.Capsule, SizeClass.Small);
        foreach (var p in mesh.Vertices.Select(p => p * new Vector3(1, 2, 1)).Where(p => p.Y > 0.5f + 1e-4f))
            Assert.Equal(0.5f, Vector3.Distance(p, new Vector3(0, 0.5f, 0)), 3);
    }
}
