using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Rendering;

/// <summary>How the window draws an entity: a primitive of a size and colour at the entity's position, rotation and scale.</summary>
public struct EntityVisual
{
    public PrimitiveKind Kind;

    /// <summary>Full extents in metres before the entity's scale.</summary>
    public Vector3 Size;

    public Rgba Colour;

    /// <summary>The primitive's centre in the entity's own frame, before its scale.</summary>
    public Vector3 Offset;

    public EntityVisual(PrimitiveKind kind, Vector3 size, Rgba colour, Vector3 offset = default)
    {
        Kind = kind;
        Size = size;
        Colour = colour;
        Offset = offset;
    }
}
