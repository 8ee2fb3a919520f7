using System.Collections;
using System.Globalization;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Platform;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Storage;

namespace SketchSquad.Game.Util;

/// <summary>
/// Set <see cref="shoot"/> and, at the end of the frame, the screen is saved as
/// ScreenShots/{prefix}_{width}x{height}.png in the data folder; a later shot of the same name replaces it.
/// </summary>
public sealed class ScreenCapturer : SceneComponent
{
    public const string FolderName = "ScreenShots";

    public bool shoot;
    public string prefix = "";

    /// <summary>The window's picture; none means the game's own (headless runs have none and skip shots with a warning).</summary>
    public IScreenCapture? Capture { get; set; }

    /// <summary>Where the ScreenShots folder goes; none means the game's data folder.</summary>
    public string? Folder { get; set; }

    /// <summary>The file of the last shot saved.</summary>
    public string? LastPath { get; private set; }

    protected override void OnFrameStep()
    {
        if (!shoot) return;
        shoot = false;
        RunRoutine(TakeScreenshot());
    }

    /// <summary>
    /// "ScreenShots/" + prefix + "_" + width + "x" + height + ".png". Separators and characters no file name may
    /// hold become '_', so a prefix can never lead the file out of the folder.
    /// </summary>
    public static string RelativePath(string prefix, int width, int height) =>
        FolderName + "/" + SafeFileNamePart(prefix) + "_" + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture) + ".png";

    IEnumerator TakeScreenshot()
    {
        yield return EndOfFrameWait.Instance;
        var capture = Capture ?? GameContext.Of(Scene).ScreenCapture;
        if (capture is null)
        {
            Log.Warning("no screen to capture; the screenshot is skipped");
            yield break;
        }
        string baseFolder = Folder ?? GameContext.Of(Scene).DataFolder;
        string path = Path.GetFullPath(Path.Combine(baseFolder, RelativePath(prefix, capture.ScreenWidth, capture.ScreenHeight)));
        try
        {
            // The folder and the file are the player's: a link there could lead the picture anywhere.
            RegularFile.RefuseLink(Path.GetDirectoryName(path)!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RegularFile.RefuseLink(path);
            capture.SavePng(path);
            LastPath = path;
            Log.Info($"screenshot requested at {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot could not be saved to {path} ({e.Message})");
        }
    }

    static string SafeFileNamePart(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var invalid = Path.GetInvalidFileNameChars();
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is '/' or '\\' || Array.IndexOf(invalid, chars[i]) >= 0) chars[i] = '_';
        return new string(chars);
    }
}
