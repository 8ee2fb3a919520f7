namespace SketchSquad.Host.Bot;

/// <summary>One line on a terminal, redrawn in place as games finish.</summary>
public sealed class ProgressBar(TextWriter terminal, string label)
{
    const int Width = 30;
    readonly object _lock = new();
    int _shown = -1;

    public void Show(int done, int total)
    {
        lock (_lock)
        {
            // Finishing threads may report out of order; the bar never goes back.
            if (done <= _shown) return;
            _shown = done;
            int filled = total == 0 ? Width : done * Width / total;
            terminal.Write($"\r{label} [{new string('#', filled)}{new string('-', Width - filled)}] {done}/{total}");
            terminal.Flush();
        }
    }

    public void Clear()
    {
        lock (_lock) terminal.Write("\r" + new string(' ', label.Length + Width + 16) + "\r");
    }
}
