using SketchSquad.Runtime.Platform;

namespace SketchSquad.Game.Util;

public static class CopyToClipboardExtension
{
    /// <summary>Puts the text on the system clipboard.</summary>
    public static void CopyToClipboard(this string s, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(clipboard);
        clipboard.SetText(s);
    }
}
