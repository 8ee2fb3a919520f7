using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game;

/// <summary>Settings for laying out fences while editing a level; nothing reads them while the game runs.</summary>
public sealed class FencePlacer : SceneComponent
{
    public int fenceCount = 50;
    public Vector2 ellipticDistance;
    public SceneObject? fencePrefab;
    public List<SceneObject> fences = new();
}
