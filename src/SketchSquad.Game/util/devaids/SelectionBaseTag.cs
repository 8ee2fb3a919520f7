using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>Marks the object the editor selects when one of its children is clicked.</summary>
public sealed class SelectionBaseTag : SceneComponent;
