using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.UI;

public sealed class UiText(string name = "") : UiElement(name)
{
    public string Text { get; set; } = "";

    /// <summary>Height of the font in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Rgba Colour { get; set; } = Rgba.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
