namespace SketchSquad.Desktop.Text;

/// <summary>Breaks a text into lines no wider than a width, at spaces; a word wider than the width keeps a line of its own.</summary>
static class TextWrap
{
    public delegate float Measure(ReadOnlySpan<char> text);

    /// <summary>Fills <paramref name="lines"/> with (start, length) of each line, spaces at the breaks left out.</summary>
    public static void Lines(ReadOnlySpan<char> text, float maxWidth, Measure measure, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        var start = 0;
        while (start < text.Length)
        {
            while (start < text.Length && text[start] == ' ') start++;
            if (start >= text.Length) break;
            var end = start; // exclusive end of the longest fitting run of words
            var scan = start;
            while (scan < text.Length)
            {
                var next = text[scan..].IndexOf(' ');
                var wordEnd = next < 0 ? text.Length : scan + next;
                if (end > start && measure(text[start..wordEnd]) > maxWidth) break;
                end = wordEnd;
                scan = wordEnd + 1;
                if (measure(text[start..end]) > maxWidth) break; // a single word too wide: alone on its line
            }
            var last = end;
            while (last > start && text[last - 1] == ' ') last--;
            lines.Add((start, last - start));
            start = end;
        }
    }
}
