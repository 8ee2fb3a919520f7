using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Rendering;

/// <summary>A mesh uploaded once, with the shared instance buffer wired in as per-instance attributes.</summary>
sealed unsafe class GpuMesh : IDisposable
{
    readonly uint _vertexArray, _positions, _normals, _indices;

    public GpuMesh(MeshData mesh, uint instanceBuffer)
    {
        // The instanced draw reads 16-bit indices; a mesh beyond them is refused here, before anything is uploaded.
        var indices = MeshConversion.Indices16(mesh);
        var normals = MeshConversion.Normals(mesh);
        IndexCount = indices.Length;
        TriangleCount = mesh.TriangleCount;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        fixed (Vector3* p = mesh.Vertices) _positions = Rlgl.LoadVertexBuffer(p, mesh.Vertices.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LitShader.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(LitShader.PositionLocation);
        fixed (Vector3* n = normals) _normals = Rlgl.LoadVertexBuffer(n, normals.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LitShader.NormalLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(LitShader.NormalLocation);
        fixed (ushort* i = indices) _indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);

        BindInstances(instanceBuffer);
    }

    /// <summary>
    /// Points the bound vertex array's per-instance attributes (world matrix, colour) at the shared instance buffer,
    /// then unbinds; every instanced mesh reads its instances this way.
    /// </summary>
    internal static void BindInstances(uint instanceBuffer)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var stride = sizeof(MeshInstance);
        for (uint column = 0; column < 4; column++)
        {
            var location = (uint)LitShader.WorldLocation + column;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, stride, (int)(column * 16));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.SetVertexAttribute(LitShader.ColourLocation, 4, Rlgl.UNSIGNED_BYTE, true, stride, 64);
        Rlgl.EnableVertexAttribute(LitShader.ColourLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.ColourLocation, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public int IndexCount { get; }
    public int TriangleCount { get; }

    public void Draw(int instances)
    {
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_indices);
    }
}
