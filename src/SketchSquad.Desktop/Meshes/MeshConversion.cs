using System.Numerics;
using GameMesh = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Meshes;

/// <summary>Between the game's own meshes (combined meshes) and the shader's.</summary>
public static class MeshConversion
{
    /// <summary>
    /// The shader's form of a game mesh, with smooth normals made from the faces when the mesh has none; null when
    /// it cannot be drawn (no triangles, or more vertices than 16-bit indices reach).
    /// </summary>
    public static MeshData? ToDrawn(GameMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.TriangleCount == 0 || mesh.Vertices.Length > ushort.MaxValue) return null;
        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? (Vector3[])mesh.Normals.Clone() : FaceNormals(mesh);
        return new MeshData((Vector3[])mesh.Vertices.Clone(), normals, indices);
    }

    /// <summary>The game's form of a drawn mesh, for building combinable visuals from the primitives.</summary>
    public static GameMesh ToGame(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var indices = new int[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
        return new GameMesh((Vector3[])mesh.Positions.Clone(), indices, (Vector3[])mesh.Normals.Clone());
    }

    // Each vertex takes the sum of its triangles' normals; the cross product's length weights them by area. The
    // order of the cross product follows the primitives' winding for the left-handed world.
    static Vector3[] FaceNormals(GameMesh mesh)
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
