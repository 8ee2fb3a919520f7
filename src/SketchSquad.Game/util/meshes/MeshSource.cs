using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>
/// Holds the mesh its object shows. The shared mesh may be used by many objects; <see cref="Mesh"/> gives this
/// object a copy of its own to change, made on first request.
/// </summary>
public sealed class MeshSource : SceneComponent
{
    MeshData? _ownMesh;

    public MeshData? SharedMesh { get; set; }

    /// <summary>This object's own copy of the shared mesh, made now if there is none yet.</summary>
    public MeshData? Mesh
    {
        get
        {
            if (_ownMesh is null && SharedMesh is not null) _ownMesh = SharedMesh.Copy();
            return _ownMesh ?? SharedMesh;
        }
    }

    public bool HasOwnMesh => _ownMesh is not null;

    /// <summary>Drops the object's own copy; the shared mesh stays.</summary>
    public void ReleaseOwnMesh() => _ownMesh = null;

    // A copied object gets its own copy again when it asks, never the template's.
    protected override void CopyFrom(SceneComponent template, CopyMap map) => _ownMesh = null;
}
