/*
 * Checks layout, tree changes and the change events of toggles and sliders by setting properties
 * directly, with no pointer input. The layout tests use a 540 x 960 reference size and read Rect
 * straight after a change, with no layout call between, so Rect must be current whenever it is
 * read. Y grows downwards.
 */
using System.Numerics;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Runtime.Tests.UI;

public class UiElementTests
{
    [Fact]
    public void Anchored_layout_follows_the_screen_size()
    {
        var root = new UiRoot(new Vector2(540, 960));
        // A bar across the bottom quarter with 10-pixel margins, and a 100 x 50 button centred on its top edge.
        var zone = root.Add(new UiPanel("zone"));
        // Anchors are fractions of the parent and offsets are added to them: the top is 0.75 * 960
        // + 10 = 730 and the bottom 960 - 10 = 950, hence the height of 220.
        zone.AnchorMin = new Vector2(0, 0.75f);
        zone.AnchorMax = new Vector2(1, 1);
        zone.OffsetMin = new Vector2(10, 10);
        zone.OffsetMax = new Vector2(-10, -10);
        var button = zone.Add(new UiButton("button"));
        button.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(100, 50));

        Assert.Equal(new UiRect(10, 730, 520, 220), zone.Rect);
        Assert.Equal(new UiRect(220, 705, 100, 50), button.Rect);

        root.SetScreenSize(new Vector2(1080, 1920)); // twice the reference: margins and sizes double
        Assert.Equal(2f, root.ScaleFactor);
        Assert.Equal(new UiRect(20, 1460, 1040, 440), zone.Rect);
        Assert.Equal(new UiRect(440, 1410, 200, 100), button.Rect);

        root.SetScreenSize(new Vector2(1920, 960)); // a landscape window: the height limits the scale
        // The scale is the smaller of 1920 / 540 and 960 / 960, so margins stay at 10 while the
        // width still stretches to 1920 - 20.
        Assert.Equal(1f, root.ScaleFactor);
        Assert.Equal(new UiRect(10, 730, 1900, 220), zone.Rect);
    }

    [Fact]
    public void Moving_an_element_lays_it_out_under_its_new_parent()
    {
        var root = new UiRoot(new Vector2(540, 960));
        var left = root.Add(new UiPanel("left"));
        left.AnchorMax = new Vector2(0.5f, 1);
        var right = root.Add(new UiPanel("right"));
        right.AnchorMin = new Vector2(0.5f, 0);
        var child = left.Add(new UiPanel("child"));
        Assert.Equal(0f, child.Rect.X);

        right.Add(child);

        Assert.Equal(270f, child.Rect.X);
        Assert.Empty(left.Children);
        // right is now the parent of child, so this Add would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => child.Add(right));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var root = new UiRoot(new Vector2(540, 960));
        var popup = root.Add(new UiPanel("popup"));
        var button = popup.Add(new UiButton("replay"));

        popup.ActiveSelf = false;

        Assert.True(button.ActiveSelf);
        Assert.False(button.ActiveInHierarchy);
        // Find also reaches elements below an inactive parent.
        Assert.Same(button, root.Find("replay"));
    }

    [Fact]
    public void Toggle_tells_listeners_only_of_real_changes()
    {
        var toggle = new UiToggle();
        var heard = new List<bool>();
        toggle.SetIsOnWithoutNotify(true);
        toggle.ValueChanged += heard.Add;

        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = false;

        // Only the two changes from true to false through IsOn are heard.
        Assert.Equal([false, false], heard);
        Assert.False(toggle.IsOn);
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 1)]
    [InlineData(1.7f, 1f, 1)]
    [InlineData(-2f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    public void Slider_value_is_clamped_and_reported_on_change(float set, float expected, int notifications)
    {
        // The slider starts at 0, so -2 and NaN leave it where it was and raise nothing.
        var slider = new UiSlider();
        int heard = 0;
        slider.ValueChanged += _ => heard++;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(notifications, heard);
    }
}
