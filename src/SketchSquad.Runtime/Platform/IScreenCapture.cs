namespace SketchSquad.Runtime.Platform;

/// <summary>The window's picture as a file; the desktop window implements it, headless runs have none.</summary>
public interface IScreenCapture
{
    /// <summary>Width of the screen picture in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the screen picture in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>
    /// Asks for the frame being built as a PNG file at <paramref name="path"/>, replacing any file there. The file
    /// is written once that frame is drawn, so it shows the frame that asked.
    /// </summary>
    void SavePng(string path);
}
