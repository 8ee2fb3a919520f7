using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;
using Zandrel;

namespace SketchSquad.Game.Tests.Content;

/// <summary>A component with a field of every kind a content file can set.</summary>
public sealed class ValueProbe : SceneComponent
{
    public int count;
    public uint mask;
    public float speed;
    public bool on;
    public string title = "";
    public PrimitiveKind kind;
    public Vector2 flat;
    public Vector3 point;
    public Rgba colour;
    public FloatRange range;
    public List<int> numbers = new();
    public SceneObject[] targets = [];
    public Transform? anchor;
    public Visual? look;
    public UiText? label;
    [Setting] int _hidden = 0;
#pragma warning disable CS0414 // only a file could set it, and none may
    int _private = 0;
#pragma warning restore CS0414

    public int Hidden => _hidden;
}
