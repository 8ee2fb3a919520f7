using SketchSquad.Desktop.Text;

namespace SketchSquad.Desktop.Tests.Text;

public class FontSizingTests
{
    [Theory]
    [InlineData(960, 64)]
    [InlineData(640, 43)]
    [InlineData(100, FontSizing.MinimumAtlasSize)]
    [InlineData(10_000, FontSizing.MaximumAtlasSize)]
    public void Atlas_follows_the_window_height_within_limits(int height, int atlas) =>
        Assert.Equal(atlas, FontSizing.AtlasSize(height));

    [Theory]
    [InlineData(64, 1000, false)]
    [InlineData(64, 1400, true)]
    [InlineData(64, 700, true)]
    public void Atlas_is_rebuilt_only_when_the_window_changes_a_lot(int atlas, int height, bool rebuild) =>
        Assert.Equal(rebuild, FontSizing.NeedsRebuild(atlas, height));

    [Fact]
    public void Codepoints_hold_ascii_and_the_gate_signs_once_each()
    {
        var codepoints = FontCodepoints.Create();
        Assert.Contains('÷', codepoints);
        Assert.Contains('×', codepoints);
        Assert.All("Lv. 0123456789x", c => Assert.Contains(c, codepoints));
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    [Fact]
    public void The_font_and_its_licence_are_shipped_next_to_the_program()
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, GameFont.RelativePath)));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets/Fonts/DejaVuFonts-LICENSE.txt")));
    }
}
