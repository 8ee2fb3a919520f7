using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>
/// One item of the 2-D overlay, drawn in submission order: a filled rectangle (corner radius in pixels, 0 for square
/// corners) or a text aligned inside its rectangle.
/// </summary>
readonly record struct OverlayItem(
    OverlayKind Kind,
    ScreenRect Rect,
    Rgba Colour,
    float CornerRadius,
    TextRange Text,
    float FontSize,
    HorizontalAlign Horizontal,
    VerticalAlign Vertical);
