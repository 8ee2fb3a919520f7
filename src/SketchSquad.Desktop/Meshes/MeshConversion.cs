using System.Numerics;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Meshes;

/// <summary>The game's meshes in the form the instance shader reads: a normal per vertex and 16-bit indices.</summary>
static class MeshConversion
{
    /// <summary>The most vertices a drawn mesh may have: its indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Whether the mesh can go to the graphics device: it has triangles and its indices fit 16 bits.</summary>
    public static bool CanDraw(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return mesh.TriangleCount > 0 && mesh.Vertices.Length <= MaxVertices;
    }

    /// <summary>The mesh's indices narrowed to 16 bits; a mesh with more vertices than they reach is refused.</summary>
    public static ushort[] Indices16(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Vertices.Length > MaxVertices)
            throw new ArgumentException($"a mesh of {mesh.Vertices.Length} vertices is beyond 16-bit indices (at most {MaxVertices})", nameof(mesh));
        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        return indices;
    }

    /// <summary>The mesh's own normals, or smooth normals made from its faces when it has none.</summary>
    public static Vector3[] Normals(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : FaceNormals(mesh);
    }

    // Each vertex takes the sum of its triangles' normals; the cross product's length weights them by area. The
    // order of the cross product follows the primitives' winding for the left-handed world.
    static Vector3[] FaceNormals(MeshData mesh)
    {
        var vertices = mesh.Vertices;
        var normals = new Vector3[vertices.Length];
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
