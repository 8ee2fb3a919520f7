using SketchSquad.Desktop.Window;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Desktop.Platform;

/// <summary>The system clipboard, through the open window.</summary>
sealed class WindowClipboard(GameWindow window) : IClipboard
{
    public void SetText(string text) => window.SetClipboardText(text);

    public string GetText() => window.GetClipboardText();
}
