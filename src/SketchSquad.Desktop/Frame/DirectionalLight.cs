using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>One sun: the direction its light travels, its colour, and the ambient colour that fills the shadowed sides.</summary>
struct DirectionalLight
{
    public Vector3 Direction;
    public Rgba Colour;
    public Rgba Ambient;

    public static DirectionalLight Default => new()
    {
        // From behind the camera's left shoulder: the faces the player sees are the lit ones.
        Direction = Vector3.Normalize(new Vector3(0.4f, -1f, 0.55f)),
        Colour = new Rgba(255, 246, 230),
        Ambient = new Rgba(110, 115, 135),
    };
}
