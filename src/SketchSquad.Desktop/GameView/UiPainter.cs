using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// Puts the game's UI tree on the overlay: every active element in tree order (children above their parent, later
/// siblings above earlier ones), at its laid-out rectangle, texts scaled with the layout.
/// </summary>
static class UiPainter
{
    const float ButtonCornerRadius = 14f;
    const float SliderKnobWidth = 10f;
    const float ToggleInset = 0.22f;

    static readonly Rgba SliderTrack = new(0, 0, 0, 90);
    static readonly Rgba ToggleMark = new(255, 255, 255, 230);

    public static void Paint(UiRoot root, RenderFrame frame)
    {
        var scale = root.ScaleFactor;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) Paint(children[i], frame, scale);
    }

    static void Paint(UiElement element, RenderFrame frame, float scale)
    {
        if (!element.ActiveSelf) return;
        var rect = ToScreen(element.Rect);
        switch (element)
        {
            case UiSlider slider:
                PaintSlider(slider, rect, frame, scale);
                break;
            case UiToggle toggle:
                PaintPanel(toggle.Colour, rect, frame, ButtonCornerRadius * scale);
                // A toggle whose children show its state (on and off images) needs no mark of its own.
                if (toggle.Children.Count == 0 && toggle.IsOn)
                {
                    var inset = MathF.Min(rect.Width, rect.Height) * ToggleInset;
                    frame.AddRect(new ScreenRect(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset), ToggleMark, inset * 0.5f);
                }
                break;
            case UiButton button:
                PaintPanel(button.Colour, rect, frame, ButtonCornerRadius * scale);
                break;
            case UiPanel panel:
                PaintPanel(panel.Colour, rect, frame, 0f);
                break;
            case UiText text:
                if (text.Text.Length > 0 && text.Colour.A > 0)
                    frame.AddText(rect, text.Text, text.FontSize * scale, text.Colour, Align(text.Alignment));
                break;
        }
        // Index loop: a read-only list's enumerator would be garbage every frame.
        var children = element.Children;
        for (var i = 0; i < children.Count; i++) Paint(children[i], frame, scale);
    }

    static void PaintPanel(Rgba colour, ScreenRect rect, RenderFrame frame, float cornerRadius)
    {
        // A clear panel only groups its children and catches the pointer.
        if (colour.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        frame.AddRect(rect, colour, cornerRadius);
    }

    static void PaintSlider(UiSlider slider, ScreenRect rect, RenderFrame frame, float scale)
    {
        var radius = rect.Height / 2;
        frame.AddRect(rect, SliderTrack, radius);
        var filled = rect.Width * slider.Value;
        if (filled > 0f) frame.AddRect(rect with { Width = MathF.Max(filled, rect.Height) }, slider.Colour, radius);
        // A bar the player cannot drag (a progress bar) shows no handle.
        if (!slider.Interactable) return;
        var knob = SliderKnobWidth * scale;
        frame.AddRect(new ScreenRect(rect.X + filled - knob / 2, rect.Y - knob / 2, knob, rect.Height + knob), Rgba.White, knob / 2);
    }

    static ScreenRect ToScreen(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    static HorizontalAlign Align(TextAlignment alignment) => alignment switch
    {
        TextAlignment.Left => HorizontalAlign.Left,
        TextAlignment.Right => HorizontalAlign.Right,
        _ => HorizontalAlign.Center,
    };
}
