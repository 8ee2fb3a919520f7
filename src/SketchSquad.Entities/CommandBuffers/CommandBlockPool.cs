namespace SketchSquad.Entities;

/// <summary>
/// Fixed-size blocks shared by the lanes of one buffer. Lanes give their blocks back at playback, so the memory
/// needed depends on how many records a frame makes, not on how the threads happened to share them.
/// </summary>
sealed class CommandBlockPool
{
    public const int RecordShift = 10;
    public const int RecordsPerBlock = 1 << RecordShift;
    public const int PayloadBlockSize = 16 * 1024;

    readonly Stack<CommandRecord[]> _records = new();
    readonly Stack<byte[]> _payloads = new();

    public CommandRecord[] RentRecords()
    {
        lock (_records) return _records.Count > 0 ? _records.Pop() : new CommandRecord[RecordsPerBlock];
    }

    public byte[] RentPayload()
    {
        lock (_payloads) return _payloads.Count > 0 ? _payloads.Pop() : new byte[PayloadBlockSize];
    }

    public void Return(List<CommandRecord[]> records, List<byte[]> payloads)
    {
        lock (_records)
            foreach (var block in records) _records.Push(block);
        lock (_payloads)
            foreach (var block in payloads) _payloads.Push(block);
    }
}
