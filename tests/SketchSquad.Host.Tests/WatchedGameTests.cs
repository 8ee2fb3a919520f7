using System.Diagnostics;
using System.Numerics;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Host.Tests;

public class WatchedGameTests
{
    static readonly Vector2 Screen = new(540, 960);

    static float ObstacleZ(GameHost host)
    {
        var layout = Assert.Single(host.Content!.Levels);
        return layout.Transform.Children.Single(c => c.Object.Name == "ObstacleMiddle").LocalPosition.Z;
    }

    // Polls as the window does between frames, stepping the game meanwhile, until the watch answers or time is up.
    static bool PollUntil(WatchedGame watch, Func<bool> done)
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(10))
        {
            watch.Poll();
            if (done()) return true;
            watch.Host.Step();
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void A_saved_level_reloads_into_a_fresh_game_and_a_faulty_save_keeps_the_last_good_one_playing_until_mended()
    {
        using var files = new ContentFiles();
        string shipped = File.ReadAllText(ContentFiles.Shipped("levels/level01.json"));
        Assert.Contains("\"ObstacleMiddle\", \"position\": [0, 1, 140]", shipped);
        string level = files.Write("level.json", shipped);
        var run = RunOptions.Parse(["--scene", ContentFiles.Shipped("scene.json"), "--level", level], window: false);
        string profile = Path.Combine(files.Folder, "profile");
        GameHost Create() => run.CreateGame(profile, new ScriptedInputSource(Screen), deterministicPhysics: true, Screen, keepLog: false);
        var first = Create();
        using var watch = new WatchedGame(first, Create, [level], TimeSpan.FromMilliseconds(50));
        Assert.Contains(Path.GetFullPath(level), watch.WatchedFiles);
        first.Step(10);
        Assert.Equal(140f, ObstacleZ(first));

        // Saved as editors do: a new file renamed over the old one.
        File.WriteAllText(level + ".tmp", shipped.Replace("\"ObstacleMiddle\", \"position\": [0, 1, 140]", "\"ObstacleMiddle\", \"position\": [0, 1, 155]"));
        File.Move(level + ".tmp", level, overwrite: true);
        Assert.True(PollUntil(watch, () => watch.Host != first), "the saved level was not reloaded");
        var second = watch.Host;
        Assert.True(first.Scene.IsClosed, "the replaced game has quit");
        Assert.Equal(155f, ObstacleZ(second));
        Assert.Null(watch.Problem);

        // Written in place, faulty: the game plays on and the watch says why, naming the file.
        File.WriteAllText(level, "{ \"name\": \"Level\", \"components\": [] }");
        Assert.True(PollUntil(watch, () => watch.Problem is not null), "the faulty save went unnoticed");
        Assert.Same(second, watch.Host);
        Assert.Contains("level.json", watch.Problem);
        Assert.False(second.Scene.IsClosed);
        second.Step(5);

        File.WriteAllText(level, shipped);
        Assert.True(PollUntil(watch, () => watch.Host != second), "the mended level was not reloaded");
        Assert.Null(watch.Problem);
        Assert.Equal(140f, ObstacleZ(watch.Host));
        watch.Host.Step(10);
        watch.Host.Dispose();
    }
}
