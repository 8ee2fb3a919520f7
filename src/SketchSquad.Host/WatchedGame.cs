using SketchSquad.Game.Content;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Host;

/// <summary>
/// A game rebuilt from its content files whenever one of them is saved: the new files are checked and loaded into a
/// fresh game, which then replaces the one playing. A faulty save keeps the last good game playing and says why
/// until a later save mends it. Polled on the thread the game runs on.
/// </summary>
public sealed class WatchedGame : IDisposable
{
    readonly Func<GameHost> _create;
    readonly string[] _alsoWatch;
    readonly TimeSpan? _quiet;
    ContentWatcher _watcher;

    /// <param name="create">Builds a game from the files as they are now; throws <see cref="ContentException"/> on a faulty one.</param>
    /// <param name="alsoWatch">Files to watch besides the game's scene and layouts (a level file played alone).</param>
    public WatchedGame(GameHost first, Func<GameHost> create, IEnumerable<string>? alsoWatch = null, TimeSpan? quiet = null)
    {
        Host = first;
        _create = create;
        _alsoWatch = alsoWatch?.ToArray() ?? [];
        _quiet = quiet;
        _watcher = Watch(first);
    }

    public GameHost Host { get; private set; }

    /// <summary>Why the last save was not loaded, in one line naming the file; none once a save loads.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the game stopped on a fault of its content (see <see cref="Stop"/>) and waits for a save.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The game cannot go on with this content: it is held, and says why, until a save loads.</summary>
    public void Stop(string problem)
    {
        Stopped = true;
        Problem = problem;
    }

    public IReadOnlySet<string> WatchedFiles => _watcher.Files;

    /// <summary>True when a saved change was loaded and <see cref="Host"/> is a new game; the old one has quit.</summary>
    public bool Poll()
    {
        if (!_watcher.TakeChange()) return false;
        GameHost next;
        try
        {
            next = _create();
        }
        catch (ContentException e)
        {
            Problem = e.Message;
            Log.Warning("not reloaded: " + e.Message);
            Host.Context.MakeCurrent();
            return false;
        }
        var old = Host;
        old.Context.MakeCurrent();
        old.Dispose();
        next.Context.MakeCurrent();
        Host = next;
        Problem = null;
        Stopped = false;
        // A scene may now name other layouts.
        var watcher = Watch(next);
        if (watcher.Files.SetEquals(_watcher.Files)) watcher.Dispose();
        else
        {
            _watcher.Dispose();
            _watcher = watcher;
        }
        return true;
    }

    ContentWatcher Watch(GameHost host)
    {
        var files = new List<string>(_alsoWatch);
        if (host.Content is { } content)
        {
            files.Add(content.SceneFile);
            files.AddRange(content.LevelFiles);
        }
        return new ContentWatcher(files, _quiet);
    }

    /// <summary>Stops watching; the game is its owner's to close.</summary>
    public void Dispose() => _watcher.Dispose();
}
