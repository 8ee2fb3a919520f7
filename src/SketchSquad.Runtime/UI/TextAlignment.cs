namespace SketchSquad.Runtime.UI;

/// <summary>Where a label's text sits in its rectangle; vertically it is always centred.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
