using SketchSquad.Desktop.Text;

namespace SketchSquad.Desktop.Tests.Text;

public class TextWrapTests
{
    // Ten pixels a character keeps the expected breaks readable.
    static float Measure(ReadOnlySpan<char> text) => text.Length * 10f;

    [Theory]
    [InlineData("Hold the mouse in the box", 100f, new[] { "Hold the", "mouse in", "the box" })]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("a unbreakableword b", 60f, new[] { "a", "unbreakableword", "b" })]
    [InlineData("  spaced   out  ", 60f, new[] { "spaced", "out" })]
    [InlineData("", 60f, new string[0])]
    public void Lines_break_at_spaces_within_the_width(string text, float width, string[] expected)
    {
        var lines = new List<(int Start, int Length)>();
        TextWrap.Lines(text, width, Measure, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
    }
}
