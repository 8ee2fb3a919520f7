using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Desktop.Platform;

/// <summary>
/// The window's framebuffer as a PNG at the window's size. The game asks at the end of its frame, before that frame
/// is drawn; the request travels with the frame's picture (<see cref="MoveTo"/>), so the file is written once the
/// window has drawn it and shows the frame that asked. The window's log line says whether it was written. Used on
/// the simulation thread, which never calls the window itself: the size is the one its frame's input carried.
/// </summary>
sealed class WindowScreenCapture : IScreenCapture
{
    readonly List<string> _requests = new();

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The window's size for the frame about to step.</summary>
    public void SetScreen(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requests.Add(path);
    }

    /// <summary>Hands the shots asked for since the last call to the frame they show.</summary>
    public void MoveTo(RenderFrame frame)
    {
        foreach (var path in _requests) frame.RequestScreenshot(path);
        _requests.Clear();
    }
}
