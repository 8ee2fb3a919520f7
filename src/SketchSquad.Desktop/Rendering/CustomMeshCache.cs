using SketchSquad.Desktop.Meshes;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// The game's own meshes on the graphics device: uploaded the first frame they are drawn, released after a frame
/// without them, so a mesh the game replaces does not stay on the device.
/// </summary>
sealed class CustomMeshCache(uint instanceBuffer) : IDisposable
{
    readonly Dictionary<MeshData, GpuMesh?> _uploaded = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<MeshData> _used = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> _unused = new();

    /// <summary>The uploaded mesh, or null for one that cannot be drawn (said once in the log).</summary>
    public GpuMesh? Get(MeshData mesh)
    {
        _used.Add(mesh);
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        var drawable = MeshConversion.CanDraw(mesh);
        if (!drawable && mesh.TriangleCount > 0)
            Log.Warning($"a combined mesh of {mesh.Vertices.Length} vertices is too large to draw");
        gpu = drawable ? new GpuMesh(mesh, instanceBuffer) : null;
        _uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>Releases every mesh not drawn since the last call.</summary>
    public void EndFrame()
    {
        foreach (var mesh in _uploaded.Keys)
            if (!_used.Contains(mesh)) _unused.Add(mesh);
        foreach (var mesh in _unused)
        {
            _uploaded[mesh]?.Dispose();
            _uploaded.Remove(mesh);
        }
        _unused.Clear();
        _used.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) gpu?.Dispose();
        _uploaded.Clear();
    }
}
