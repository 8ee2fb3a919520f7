namespace SketchSquad.Game;

/// <summary>The game events raised during one frame, by name, in the order they were raised.</summary>
public sealed class FrameEventLog
{
    readonly List<string> _names = new();

    public IReadOnlyList<string> Names => _names;

    /// <summary>The frame counter of the frame these names belong to.</summary>
    public int Frame { get; private set; }

    /// <summary>Called by whatever raises a game event: `SpawnEvent`, `LevelStartEvent`, `Haptic:LightImpact`, ...</summary>
    public void Record(string name)
    {
        _names.Add(name);
        Raised?.Invoke(Frame, name);
    }

    /// <summary>Every recorded name with its frame, as it happens (tests collect whole runs this way).</summary>
    public event Action<int, string>? Raised;

    public int Count(string name)
    {
        int n = 0;
        foreach (var s in _names) if (s == name) n++;
        return n;
    }

    /// <summary>Starts the log of a new frame; the host calls it before the frame's first step.</summary>
    public void BeginFrame(int frame)
    {
        _names.Clear();
        Frame = frame;
    }
}
