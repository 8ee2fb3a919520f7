using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Tests.GameView;

public class UiPainterTests
{
    static readonly Rgba Dark = new(0, 0, 0, 120);

    [Fact]
    public void Active_elements_are_drawn_in_tree_order_scaled_to_the_window()
    {
        // Twice the reference size: every offset and font doubles.
        var root = new UiRoot(new Vector2(1080, 1920));
        var hud = root.Add(new UiPanel("Hud") { Colour = Rgba.Transparent });
        hud.Stretch();
        var badge = hud.Add(new UiPanel("Badge") { Colour = Dark });
        badge.Place(new Vector2(1, 0), new Vector2(-70, 40), new Vector2(100, 40));
        var count = badge.Add(new UiText("Count") { Text = "12", FontSize = 30, Alignment = TextAlignment.Right });
        count.Stretch();
        var popup = root.Add(new UiPanel("GameOver") { Colour = Dark, ActiveSelf = false });
        popup.Add(new UiText("Title") { Text = "Game over" });

        var frame = new RenderFrame();
        UiPainter.Paint(root, frame);

        var items = frame.Overlay.ToArray();
        Assert.Equal(2, items.Length);
        Assert.Equal(OverlayKind.Rectangle, items[0].Kind);
        Assert.Equal(new ScreenRect(1080 - 240, 40, 200, 80), items[0].Rect);
        Assert.Equal(OverlayKind.Text, items[1].Kind);
        Assert.Equal("12", frame.TextOf(items[1].Text).ToString());
        Assert.Equal(60f, items[1].FontSize);
        Assert.Equal(HorizontalAlign.Right, items[1].Horizontal);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 3)]
    public void A_slider_fills_from_the_left_as_far_as_its_value(float value, int rectangles)
    {
        var root = new UiRoot(new Vector2(540, 960));
        var slider = root.Add(new UiSlider("Volume") { Colour = new Rgba(90, 220, 110) });
        slider.Place(Vector2.Zero, new Vector2(150, 20), new Vector2(300, 20));
        slider.SetValueWithoutNotify(value);

        var frame = new RenderFrame();
        UiPainter.Paint(root, frame);

        var items = frame.Overlay.ToArray();
        Assert.Equal(rectangles, items.Length);
        if (value > 0) Assert.Equal(150f, items[1].Rect.Width);
    }
}
