using SketchSquad.Game.Analytics;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Game.Tests.Core;

using Scene = SketchSquad.Runtime.Scene.Scene;

/// <summary>Whatever the game writes in the player's folder, a link planted there never leads the write out of it.</summary>
public class PlayerFolderLinkTests : IDisposable
{
    sealed class FileCapture : IScreenCapture
    {
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public void SavePng(string path) => File.WriteAllText(path, "picture");
    }

    readonly TestProfile _folder = new();
    readonly TestProfile _outside = new();

    public PlayerFolderLinkTests() => Log.ToConsole = false;

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    [Theory]
    [InlineData("analytics", GameAnalyticsClient.FileName)]
    [InlineData("analytics", DevToDevClient.FileName)]
    [InlineData("log", "sketchsquad.log")]
    [InlineData("screenshot", "ScreenShots/shot_540x960.png")]
    [InlineData("screenshot", "ScreenShots")]
    public void A_link_planted_in_the_player_folder_is_refused(string writer, string linkName)
    {
        string linkPath = Path.Combine(_folder.Path, linkName);
        Directory.CreateDirectory(Path.GetDirectoryName(linkPath)!);
        string target = Path.Combine(_outside.Path, "target");
        bool toFolder = linkName == "ScreenShots";
        if (toFolder) Directory.CreateDirectory(target);
        else File.WriteAllText(target, "the player's own file\n");
        File.CreateSymbolicLink(linkPath, target);

        using var log = Log.Record();
        switch (writer)
        {
            case "analytics":
                new GameAnalyticsClient(_folder.Path).Initialise();
                new DevToDevClient(_folder.Path).ReportLevelUp(1);
                break;
            case "log":
                Log.OpenFile(linkPath);
                Log.Info("a line for the log file");
                Log.CloseFile();
                break;
            case "screenshot":
                var scene = new Scene();
                var loop = new FrameLoop(scene);
                scene.Create("capturer").Add(new ScreenCapturer { prefix = "shot", Capture = new FileCapture(), Folder = _folder.Path, shoot = true });
                loop.StepFrames(2);
                Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("symbolic link"));
                break;
        }

        if (toFolder) Assert.Empty(Directory.GetFileSystemEntries(target));
        else Assert.Equal("the player's own file\n", File.ReadAllText(target));
    }
}
