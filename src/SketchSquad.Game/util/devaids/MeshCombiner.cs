using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>
/// Merges the meshes of many objects into one on its own object, placed as if the root stood at the origin, and
/// switches the sources' drawing off. Its object gets a mesh source and a drawer when it lacks them.
/// </summary>
public sealed class MeshCombiner : SceneComponent
{
    public Transform? _root;
    public MeshSource[] _meshFilters = [];
    public MeshDrawer[] _meshRenderers = [];
    Quaternion _oldRotation;
    Vector3 _oldPosition;

    protected override void OnCreated()
    {
        if (!Object.Has<MeshSource>()) Object.Add<MeshSource>();
        if (!Object.Has<MeshDrawer>()) Object.Add<MeshDrawer>();
    }

    [ExposeMethodInEditor(true, true)]
    public void GetMeshRenderers()
    {
        var drawers = new MeshDrawer[_meshFilters.Length];
        for (int i = 0; i < drawers.Length; i++)
            drawers[i] = _meshFilters[i].Object.Get<MeshDrawer>()
                ?? throw new InvalidOperationException($"'{_meshFilters[i].Object.Name}' has a mesh but no {nameof(MeshDrawer)}");
        _meshRenderers = drawers;
    }

    [ExposeMethodInEditor]
    public void Combine()
    {
        var root = _root ?? throw new InvalidOperationException($"{nameof(MeshCombiner)} on '{Object.Name}' has no root");
        // Drawers that do not match the sources would switch off the wrong objects.
        if (_meshRenderers.Length != _meshFilters.Length) GetMeshRenderers();

        _oldRotation = root.Rotation;
        _oldPosition = root.Position;
        root.Rotation = Quaternion.Identity;
        root.Position = Vector3.Zero;

        var parts = new List<(MeshData, Matrix4x4)>(_meshFilters.Length);
        for (int i = 0; i < _meshFilters.Length; i++)
        {
            var source = _meshFilters[i];
            if (source.SharedMesh is { } mesh) parts.Add((mesh, source.Transform.WorldMatrix));
            _meshRenderers[i].Enabled = false;
        }
        var own = Object.Get<MeshSource>() ?? Object.Add<MeshSource>();
        own.SharedMesh = MeshData.Combine(parts);
        Object.SetActive(true);

        root.Rotation = _oldRotation;
        root.Position = _oldPosition;

        foreach (var source in _meshFilters) source.ReleaseOwnMesh();
    }
}
