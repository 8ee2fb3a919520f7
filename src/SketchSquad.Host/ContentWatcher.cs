using System.Diagnostics;

namespace SketchSquad.Host;

/// <summary>
/// Notices when any of a set of content files is saved. Editors often write a new file and rename it over the old
/// one, or write it in several pieces, so every change, creation or rename onto a watched name counts, and a save is
/// reported once the files have been quiet for a moment.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    public static readonly TimeSpan DefaultQuiet = TimeSpan.FromMilliseconds(250);

    readonly HashSet<string> _files;
    readonly List<FileSystemWatcher> _watchers = new();
    readonly TimeSpan _quiet;
    readonly object _gate = new();
    long _lastEvent;
    bool _pending;

    public ContentWatcher(IEnumerable<string> files, TimeSpan? quiet = null)
    {
        _quiet = quiet ?? DefaultQuiet;
        _files = new HashSet<string>(files.Select(Path.GetFullPath), StringComparer.Ordinal);
        foreach (var folder in _files.Select(f => Path.GetDirectoryName(f)!).Distinct(StringComparer.Ordinal))
        {
            if (!Directory.Exists(folder)) continue;
            var watcher = new FileSystemWatcher(folder)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
                IncludeSubdirectories = false,
            };
            watcher.Changed += (_, e) => Seen(e.FullPath);
            watcher.Created += (_, e) => Seen(e.FullPath);
            watcher.Renamed += (_, e) => Seen(e.FullPath);
            // Events were lost: something may have changed.
            watcher.Error += (_, _) => Mark();
            watcher.EnableRaisingEvents = true;
            _watchers.Add(watcher);
        }
    }

    public IReadOnlySet<string> Files => _files;

    /// <summary>True once after the watched files changed and have been quiet since.</summary>
    public bool TakeChange()
    {
        lock (_gate)
        {
            if (!_pending || Stopwatch.GetElapsedTime(_lastEvent) < _quiet) return false;
            _pending = false;
            return true;
        }
    }

    void Seen(string path)
    {
        if (_files.Contains(Path.GetFullPath(path))) Mark();
    }

    void Mark()
    {
        lock (_gate)
        {
            _pending = true;
            _lastEvent = Stopwatch.GetTimestamp();
        }
    }

    public void Dispose()
    {
        foreach (var watcher in _watchers) watcher.Dispose();
        _watchers.Clear();
    }
}
