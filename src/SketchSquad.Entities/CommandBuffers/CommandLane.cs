using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

/// <summary>The records of one recording thread, in the order it made them, in blocks from the buffer's pool.</summary>
sealed class CommandLane
{
    // Room for a quarter of a million records per lane before the block lists themselves grow.
    const int ExpectedBlocks = 256;

    readonly CommandBlockPool _pool;
    readonly List<CommandRecord[]> _blocks = new(ExpectedBlocks);
    readonly List<byte[]> _payloads = new(ExpectedBlocks);
    int _payloadUsed = CommandBlockPool.PayloadBlockSize;

    public CommandLane(CommandBlockPool pool) => _pool = pool;

    public int Count { get; private set; }

    public ref CommandRecord this[int index] =>
        ref _blocks[index >> CommandBlockPool.RecordShift][index & (CommandBlockPool.RecordsPerBlock - 1)];

    public ref CommandRecord Append(CommandKind kind, int sortKey, Entity target)
    {
        int inBlock = Count & (CommandBlockPool.RecordsPerBlock - 1);
        if (inBlock == 0 && (Count >> CommandBlockPool.RecordShift) == _blocks.Count) _blocks.Add(_pool.RentRecords());
        ref var record = ref _blocks[Count >> CommandBlockPool.RecordShift][inBlock];
        record = new CommandRecord { Kind = kind, SortKey = sortKey, Target = target, PayloadOffset = -1 };
        Count++;
        return ref record;
    }

    /// <summary>Stores the value beside the record; the offset names the payload block and the place in it.</summary>
    public void AppendValue<T>(ref CommandRecord record, in T value) where T : unmanaged
    {
        int size = ComponentRegistry.Get(record.ComponentId).Size;
        if (size == 0) return;
        if (size > CommandBlockPool.PayloadBlockSize)
            throw new NotSupportedException($"{typeof(T).Name} is larger than a command payload block ({size} bytes)");
        if (_payloadUsed + size > CommandBlockPool.PayloadBlockSize)
        {
            _payloads.Add(_pool.RentPayload());
            _payloadUsed = 0;
        }
        Unsafe.WriteUnaligned(ref _payloads[^1][_payloadUsed], value);
        record.PayloadOffset = (_payloads.Count - 1) * CommandBlockPool.PayloadBlockSize + _payloadUsed;
        record.PayloadSize = size;
        _payloadUsed += size;
    }

    public Span<byte> Payload(in CommandRecord record) =>
        _payloads[record.PayloadOffset / CommandBlockPool.PayloadBlockSize]
            .AsSpan(record.PayloadOffset % CommandBlockPool.PayloadBlockSize, record.PayloadSize);

    public void Clear()
    {
        _pool.Return(_blocks, _payloads);
        _blocks.Clear();
        _payloads.Clear();
        _payloadUsed = CommandBlockPool.PayloadBlockSize;
        Count = 0;
    }
}
