using System.Numerics;

namespace SketchSquad.Game.Util;

/// <summary>
/// A triangle mesh of our own visuals: vertex positions, optional normals (one per vertex) and three indices per
/// triangle.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, int[] indices, Vector3[]? normals = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} names no vertex of {vertices.Length}", nameof(indices));
        if (normals is not null && normals.Length != vertices.Length)
            throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? [];
    }

    public static MeshData Empty { get; } = new([], []);

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }

    /// <summary>One per vertex, or none.</summary>
    public Vector3[] Normals { get; }

    public bool HasNormals => Normals.Length > 0 || Vertices.Length == 0;

    public int TriangleCount => Indices.Length / 3;

    public MeshData Copy() => new((Vector3[])Vertices.Clone(), (int[])Indices.Clone(), Normals.Length > 0 ? (Vector3[])Normals.Clone() : null);

    /// <summary>
    /// One mesh holding every part, each moved by its matrix (row-vector order, as transforms give them). Normals
    /// are kept only when every part has them.
    /// </summary>
    public static MeshData Combine(IReadOnlyList<(MeshData Mesh, Matrix4x4 Transform)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0, indexCount = 0;
        bool normals = true;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Indices.Length;
            normals &= mesh.HasNormals;
        }
        var vertices = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var combinedNormals = normals ? new Vector3[vertexCount] : null;
        int v = 0, n = 0;
        foreach (var (mesh, matrix) in parts)
        {
            for (int i = 0; i < mesh.Indices.Length; i++) indices[n + i] = mesh.Indices[i] + v;
            for (int i = 0; i < mesh.Vertices.Length; i++) vertices[v + i] = Vector3.Transform(mesh.Vertices[i], matrix);
            if (combinedNormals is not null && mesh.Normals.Length > 0)
            {
                // Normals follow the inverse transpose, so a stretched part keeps them at right angles to its faces.
                var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
                for (int i = 0; i < mesh.Normals.Length; i++)
                {
                    var turned = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                    combinedNormals[v + i] = turned.LengthSquared() > 0f ? Vector3.Normalize(turned) : turned;
                }
            }
            v += mesh.Vertices.Length;
            n += mesh.Indices.Length;
        }
        return new MeshData(vertices, indices, combinedNormals);
    }
}
