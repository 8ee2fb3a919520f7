namespace SketchSquad.Desktop.Play;

/// <summary>
/// Things to do at given game frames (screenshots, dumps). Each comes due once: a paused game that shows the same
/// frame again does not repeat it.
/// </summary>
sealed class FrameTriggers(IReadOnlyList<(int Frame, string Path)> items)
{
    readonly List<string> _due = new();
    int _handled;

    /// <summary>The paths whose frame has come since the last call, up to <paramref name="frameCount"/>.</summary>
    public IReadOnlyList<string> Due(int frameCount)
    {
        _due.Clear();
        if (frameCount <= _handled) return _due;
        foreach (var (at, path) in items)
            if (at > _handled && at <= frameCount) _due.Add(path);
        _handled = frameCount;
        return _due;
    }
}
