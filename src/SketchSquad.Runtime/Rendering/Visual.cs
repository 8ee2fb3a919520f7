using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Rendering;

/// <summary>What a scene object looks like: a primitive of a size and colour, drawn at the object's transform.</summary>
public sealed class Visual : SceneComponent
{
    public PrimitiveKind kind;

    /// <summary>Full extents in metres before the object's scale; a sphere or capsule reads its radius from x / 2.</summary>
    public Vector3 size = Vector3.One;

    public Rgba colour = Rgba.White;

    /// <summary>Where the primitive's centre sits in the object's own frame, before its scale.</summary>
    public Vector3 offset;

    /// <summary>Text drawn on the object facing the camera (a gate's factor); empty for none.</summary>
    public string label = "";
}
