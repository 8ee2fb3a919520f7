using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

/// <summary>The records of one recording thread, in the order it made them. Grows geometrically, never shrinks.</summary>
internal sealed class CommandLane
{
    public CommandRecord[] Records = new CommandRecord[64];
    public int Count;
    public byte[] Payload = new byte[1024];
    public int PayloadLength;

    public ref CommandRecord Append(CommandKind kind, int sortKey, Entity target)
    {
        if (Count == Records.Length) Array.Resize(ref Records, Records.Length * 2);
        ref var record = ref Records[Count++];
        record = new CommandRecord { Kind = kind, SortKey = sortKey, Target = target, PayloadOffset = -1 };
        return ref record;
    }

    public void AppendValue<T>(ref CommandRecord record, in T value) where T : unmanaged
    {
        int size = ComponentRegistry.Get(record.ComponentId).Size;
        if (size == 0) return;
        if (PayloadLength + size > Payload.Length)
            Array.Resize(ref Payload, Math.Max(Payload.Length * 2, PayloadLength + size));
        Unsafe.WriteUnaligned(ref Payload[PayloadLength], value);
        record.PayloadOffset = PayloadLength;
        record.PayloadSize = size;
        PayloadLength += size;
    }

    public void Clear()
    {
        Count = 0;
        PayloadLength = 0;
    }
}
