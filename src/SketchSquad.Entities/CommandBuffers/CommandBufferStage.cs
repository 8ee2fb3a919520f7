namespace SketchSquad.Entities;

/// <summary>
/// A playback point of the frame. Systems take a buffer from it, record, and the stage plays every buffer taken
/// since its last playback, in the order they were taken, then recycles them: do not keep a buffer past playback.
/// </summary>
public sealed class CommandBufferStage
{
    readonly EntityManager _manager;
    readonly List<CommandBuffer> _pending = new();
    readonly Stack<CommandBuffer> _free = new();

    public CommandBufferStage(EntityManager manager, string name)
    {
        _manager = manager;
        Name = name;
    }

    public string Name { get; }
    public int LastPlaybackSkipped { get; private set; }
    public int TotalSkipped { get; private set; }

    public CommandBuffer CreateCommandBuffer()
    {
        var buffer = _free.Count > 0 ? _free.Pop() : new CommandBuffer(_manager);
        _pending.Add(buffer);
        return buffer;
    }

    public void Playback()
    {
        int skipped = 0;
        try
        {
            // A buffer played here may not create new buffers of this stage, so the count is fixed.
            for (int i = 0; i < _pending.Count; i++)
            {
                _pending[i].Playback();
                skipped += _pending[i].LastPlaybackSkipped;
            }
        }
        finally
        {
            foreach (var buffer in _pending)
            {
                buffer.Clear();
                _free.Push(buffer);
            }
            _pending.Clear();
            LastPlaybackSkipped = skipped;
            TotalSkipped += skipped;
        }
    }

    public override string ToString() => $"command stage {Name}";
}
