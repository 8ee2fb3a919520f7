using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.UI;

/// <summary>A filled rectangle; a fully transparent one only groups and catches the pointer.</summary>
public class UiPanel(string name = "") : UiElement(name)
{
    public Rgba Colour { get; set; } = Rgba.White;
}
