/*
 * Checks how pointer positions become hit lists, clicks, toggle flips and slider drags. Each test
 * builds its own Overlay, whose elements are laid out at scale 1 on a 540 x 960 screen, then
 * either raycasts a point or sends PointerDown, PointerMove and PointerUp in that order. The
 * expected results depend on the overlaps between the rects, so moving or resizing an element in
 * Overlay can change what several tests hit.
 */
using System.Numerics;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Runtime.Tests.UI;

public class UiEventSystemTests
{
    // A full-screen HUD with a draw zone at the bottom, a button inside the zone, a label on the button, and a
    // popup above everything in the middle of the screen.
    sealed class Overlay
    {
        public readonly UiRoot Root = new(new Vector2(540, 960));
        public readonly UiPanel Hud;
        public readonly UiPanel Zone;
        public readonly UiButton Button;
        public readonly UiText Label;
        public readonly UiPanel Popup;
        public readonly UiButton Replay;
        public readonly UiEventSystem Events;

        public Overlay()
        {
            Hud = Root.Add(new UiPanel("hud"));
            // Covers y 480 to 960, the lower half of the screen.
            Zone = Hud.Add(new UiPanel("zone") { Tag = "InputFrame", AnchorMin = new Vector2(0, 0.5f) });
            Button = Zone.Add(new UiButton("button"));
            // Spans x 170 to 370 and y 670 to 770.
            Button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            Label = Button.Add(new UiText("label"));
            // Added to the root after the HUD, which puts it and its children above everything in
            // the HUD. It spans x 70 to 470 and y 280 to 680, so it overlaps the top 10 pixels of
            // the button but not the button's centre.
            Popup = Root.Add(new UiPanel("popup"));
            Popup.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            Replay = Popup.Add(new UiButton("replay"));
            Replay.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            Events = new UiEventSystem(Root);
        }

        public string[] NamesAt(float x, float y)
        {
            var hits = new List<UiElement>();
            Events.Raycast(new Vector2(x, y), hits);
            return hits.Select(h => h.Name).ToArray();
        }
    }

    /// <summary>
    /// These repeat the positions that Overlay's anchors give, so they must change along with its
    /// layout.
    /// </summary>
    static readonly Vector2 ButtonCentre = new(270, 720);
    static readonly Vector2 ReplayCentre = new(270, 480);

    [Fact]
    public void Raycast_lists_topmost_first_children_above_parents_and_later_siblings_above_earlier()
    {
        var overlay = new Overlay();

        Assert.Equal(["label", "button", "zone", "hud"], overlay.NamesAt(270, 720));
        // y = 500 is inside both the popup and the zone, although they sit in different branches
        // of the tree.
        Assert.Equal(["replay", "popup", "zone", "hud"], overlay.NamesAt(270, 500));
        Assert.Equal(["hud"], overlay.NamesAt(10, 10));
        // x = 600 is past the right edge of the 540-wide screen, so even the HUD is missed.
        Assert.Empty(overlay.NamesAt(600, 10));
    }

    [Fact]
    public void Raycast_skips_inactive_subtrees_and_elements_that_let_the_pointer_through()
    {
        var overlay = new Overlay();
        overlay.Popup.ActiveSelf = false;
        overlay.Label.CatchesPointer = false;
        // Turning off CatchesPointer removes only the HUD itself; its zone and button can still be
        // hit, unlike the children of an inactive element.
        overlay.Hud.CatchesPointer = false;

        Assert.Equal(["zone"], overlay.NamesAt(270, 500));
        Assert.Equal(["button", "zone"], overlay.NamesAt(270, 720));

        overlay.Zone.ActiveSelf = false;
        Assert.Empty(overlay.NamesAt(270, 720));
    }

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once()
    {
        var overlay = new Overlay();
        int clicks = 0;
        overlay.Button.Clicked += () => clicks++;

        overlay.Events.PointerDown(ButtonCentre); // lands on the label, which belongs to the button
        // The release is at x = 320, still inside the button, so press and release need not share
        // a point.
        var clicked = overlay.Events.PointerUp(ButtonCentre + new Vector2(50, 0));

        Assert.Same(overlay.Button, clicked);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("released elsewhere")]
    [InlineData("not interactable")]
    [InlineData("hidden before release")]
    [InlineData("pressed elsewhere")]
    public void No_click_unless_press_and_release_both_happen_on_an_operable_button(string situation)
    {
        var overlay = new Overlay();
        int clicks = 0;
        overlay.Button.Clicked += () => clicks++;
        // (10, 900) lies in the zone but left of the button, so the pointer still hits something
        // there, just nothing clickable.
        var press = situation == "pressed elsewhere" ? new Vector2(10, 900) : ButtonCentre;
        var release = situation == "released elsewhere" ? new Vector2(10, 900) : ButtonCentre;
        if (situation == "not interactable") overlay.Button.Interactable = false;

        overlay.Events.PointerDown(press);
        // Hiding the parent is enough: the button's own ActiveSelf stays true, yet the release
        // must not click it.
        if (situation == "hidden before release") overlay.Zone.ActiveSelf = false;
        Assert.Null(overlay.Events.PointerUp(release));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_element_drawn_above_a_button_blocks_its_clicks()
    {
        var overlay = new Overlay();
        int clicks = 0;
        overlay.Button.Clicked += () => clicks++;
        // The popup's centre moves to y = 480 + 240 = 720. Its replay button moves with it and now
        // sits exactly on ButtonCentre, so that button takes the press.
        overlay.Popup.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 240), new Vector2(400, 400)); // now over the button

        overlay.Events.PointerDown(ButtonCentre);
        overlay.Events.PointerUp(ButtonCentre);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_tells_its_listeners()
    {
        var overlay = new Overlay();
        var toggle = overlay.Popup.Add(new UiToggle("haptics"));
        // Centred 50 pixels in from the popup's top-left corner, at (120, 330), clear of the
        // replay button.
        toggle.Place(new Vector2(0, 0), new Vector2(50, 50), new Vector2(60, 60));
        // Set before subscribing and without notifying, so the click turns it from true to false
        // and heard holds that one change.
        toggle.SetIsOnWithoutNotify(true);
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;
        var centre = toggle.Rect.Center;

        overlay.Events.PointerDown(centre);
        overlay.Events.PointerUp(centre);

        Assert.False(toggle.IsOn);
        Assert.Equal([false], heard);
    }

    [Fact]
    public void Dragging_an_interactable_slider_sets_its_value_and_a_plain_bar_ignores_the_pointer()
    {
        var overlay = new Overlay();
        var slider = overlay.Popup.Add(new UiSlider("volume"));
        slider.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 20));
        var rect = slider.Rect;

        // The slider is 200 wide, so 50 pixels from its left edge gives 50 / 200 = 0.25. The press
        // alone sets the value.
        overlay.Events.PointerDown(new Vector2(rect.X + 50, rect.Center.Y));
        Assert.Equal(0.25f, slider.Value, 4);
        // The drag stays with the slider after the pointer leaves its rect, and the value stops at
        // 1.
        overlay.Events.PointerMove(new Vector2(rect.Right + 100, rect.Center.Y));
        Assert.Equal(1f, slider.Value);
        overlay.Events.PointerUp(rect.Center);

        slider.Interactable = false;
        overlay.Events.PointerDown(new Vector2(rect.X + 50, rect.Center.Y));
        // Still 1 also shows that the earlier release at the centre did not set the value to 0.5.
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void The_draw_zone_is_found_by_its_tag_under_a_button_drawn_over_it()
    {
        var overlay = new Overlay();
        var hits = new List<UiElement>();

        overlay.Events.Raycast(ButtonCentre, hits);

        // The label and button come before the zone in the list, so the tag has to be looked for
        // among all hits and not just the topmost.
        Assert.Contains(hits, h => h.Tag == "InputFrame");
        Assert.Same(overlay.Zone, overlay.Root.FindWithTag("InputFrame"));
        Assert.True(overlay.Events.IsOverAnyElement(ReplayCentre));
    }
}
