using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]    // other systems always have a desktop
    public void A_window_is_opened_only_where_a_display_is_named(bool linux, string? display, string? wayland, bool canOpen)
    {
        var problem = DisplayCheck.Problem(linux, name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(canOpen, problem is null);
        if (problem is not null) Assert.DoesNotContain('\n', problem);
    }
}
