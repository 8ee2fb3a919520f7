using SketchSquad.Desktop.Window;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Desktop.Platform;

/// <summary>
/// The window's framebuffer as a PNG at the window's size. The game asks at the end of its frame, before that frame
/// is drawn, so the file is written once the window has drawn it: the picture shows the frame that asked. The
/// window's log line says whether it was written.
/// </summary>
public sealed class WindowScreenCapture(GameWindow window) : IScreenCapture
{
    public int ScreenWidth => window.Width;
    public int ScreenHeight => window.Height;

    public void SavePng(string path) => window.RequestScreenshot(path);
}
