using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;

namespace SketchSquad.Desktop.Rendering;

/// <summary>A figure's mesh uploaded once, its parts and materials beside the positions, the shared instance buffer wired in.</summary>
sealed unsafe class FigureGpuMesh : IDisposable
{
    readonly uint _vertexArray, _positions, _parts, _normals, _indices;

    public FigureGpuMesh(FigureMesh mesh, uint instanceBuffer)
    {
        IndexCount = mesh.Indices.Length;
        TriangleCount = mesh.TriangleCount;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _positions = Upload(mesh.Positions, FigureShader.PositionLocation);
        _normals = Upload(mesh.Normals, FigureShader.NormalLocation);
        fixed (Vector2* p = mesh.Parts) _parts = Rlgl.LoadVertexBuffer(p, mesh.Parts.Length * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(FigureShader.PartLocation, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(FigureShader.PartLocation);
        fixed (ushort* i = mesh.Indices) _indices = Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);

        GpuMesh.BindInstances(instanceBuffer);
    }

    static uint Upload(Vector3[] data, int location)
    {
        uint buffer;
        fixed (Vector3* p = data) buffer = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute((uint)location, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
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
        Rlgl.UnloadVertexBuffer(_parts);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_indices);
    }
}
