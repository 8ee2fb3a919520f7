using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>Draws its object's <see cref="MeshSource"/> while enabled, in one colour.</summary>
public sealed class MeshDrawer : SceneComponent
{
    public Rgba Colour { get; set; } = Rgba.White;
}
