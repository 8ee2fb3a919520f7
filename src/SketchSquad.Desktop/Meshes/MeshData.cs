using System.Numerics;

namespace SketchSquad.Desktop.Meshes;

/// <summary>A triangle mesh as the instance shader reads it: positions, unit normals, triangles wound for the left-handed world.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position is needed", nameof(normals));
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("too many vertices for 16-bit indices", nameof(positions));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
