using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

/// <summary>A block of entities of one archetype: one contiguous array per data component (structure of arrays).</summary>
internal sealed class Chunk
{
    public Entity[] Entities;
    public readonly Array[] Columns;
    public int Count;

    public Chunk(Archetype archetype, int capacity)
    {
        Entities = new Entity[capacity];
        Columns = new Array[archetype.DataTypes.Length];
        for (int c = 0; c < Columns.Length; c++) Columns[c] = archetype.DataTypes[c].CreateArray(capacity);
    }

    public int Capacity => Entities.Length;

    public void Grow(Archetype archetype, int capacity)
    {
        Array.Resize(ref Entities, capacity);
        for (int c = 0; c < Columns.Length; c++)
        {
            var info = archetype.DataTypes[c];
            var grown = info.CreateArray(capacity);
            Unsafe.CopyBlockUnaligned(ref MemoryMarshal.GetArrayDataReference(grown),
                ref MemoryMarshal.GetArrayDataReference(Columns[c]), (uint)(Count * info.Size));
            Columns[c] = grown;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte ElementBytes(int column, int row, int size) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Columns[column]), row * size);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T[] Column<T>(int column) => Unsafe.As<T[]>(Columns[column]);
}
