namespace SketchSquad.Desktop.Text;

/// <summary>The characters the game shows: printable ASCII, the gate signs × and ÷, and a few that texts may use.</summary>
static class FontCodepoints
{
    static readonly int[] Extras = ['×', '÷', '·', '…', '°', '–', '—'];

    public static int[] Create()
    {
        var codepoints = new int[0x7F - 0x20 + Extras.Length];
        var i = 0;
        for (var c = 0x20; c < 0x7F; c++) codepoints[i++] = c;
        foreach (var extra in Extras) codepoints[i++] = extra;
        return codepoints;
    }
}
