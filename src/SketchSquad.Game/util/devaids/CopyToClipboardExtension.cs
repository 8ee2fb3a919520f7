using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Game.Util;

public static class CopyToClipboardExtension
{
    /// <summary>
    /// Puts the text on the system clipboard of the game running on this thread. Without one (headless) the text
    /// is not copied and the log says so; false then.
    /// </summary>
    public static bool CopyToClipboard(this string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (GameContext.CurrentOrNull?.Clipboard is not { } clipboard)
        {
            Log.Warning("no system clipboard; the text is not copied");
            return false;
        }
        clipboard.SetText(s);
        return true;
    }

    /// <summary>Puts the text on the system clipboard.</summary>
    public static void CopyToClipboard(this string s, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(clipboard);
        clipboard.SetText(s);
    }
}
