using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Util;

/// <summary>How a surface is drawn: a name for the designers and its colour.</summary>
public sealed record SurfaceMaterial(string Name, Rgba Colour);
