using SketchSquad.Game.Util;

namespace SketchSquad.Desktop.Frame;

/// <summary>One drawing of a mesh the game built itself (a combined mesh), at a world matrix in a colour.</summary>
readonly record struct CustomMeshInstance(MeshData Mesh, MeshInstance Instance);
