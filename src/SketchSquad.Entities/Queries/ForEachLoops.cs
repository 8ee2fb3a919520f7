using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

/// <summary>The hot loops, one per arity, shared by sequential and parallel passes.</summary>
/// <remarks>
/// Each component ref steps forward by one element instead of being recomputed from the row: the JIT then
/// keeps one pointer per column, needs no index arithmetic or null check per row, and drops the row index and
/// the entity load entirely when the body does not use them. A local copy of the body lets the JIT keep its
/// fields in registers: through the ref it must assume that writes to components may change them. After the
/// last row a ref points at most one element past its array's end, which a managed pointer may.
/// </remarks>
static class ForEachLoops
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Run<TBody, T1>(ref TBody body, Chunk chunk, int s1, int start, int count, int firstIndex)
        where TBody : struct, IForEach<T1> where T1 : unmanaged
    {
        ref T1 r1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T1>(s1)), start);
        ref Entity entities = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Entities), start);
        var local = body;
        for (int i = 0; i < count; i++)
        {
            local.Execute(firstIndex + i, Unsafe.Add(ref entities, i), ref r1);
            r1 = ref Unsafe.Add(ref r1, 1);
        }
        body = local;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Run<TBody, T1, T2>(ref TBody body, Chunk chunk, int s1, int s2, int start, int count, int firstIndex)
        where TBody : struct, IForEach<T1, T2> where T1 : unmanaged where T2 : unmanaged
    {
        ref T1 r1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T1>(s1)), start);
        ref T2 r2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T2>(s2)), start);
        ref Entity entities = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Entities), start);
        var local = body;
        for (int i = 0; i < count; i++)
        {
            local.Execute(firstIndex + i, Unsafe.Add(ref entities, i), ref r1, ref r2);
            r1 = ref Unsafe.Add(ref r1, 1);
            r2 = ref Unsafe.Add(ref r2, 1);
        }
        body = local;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Run<TBody, T1, T2, T3>(ref TBody body, Chunk chunk, int s1, int s2, int s3, int start, int count, int firstIndex)
        where TBody : struct, IForEach<T1, T2, T3> where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged
    {
        ref T1 r1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T1>(s1)), start);
        ref T2 r2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T2>(s2)), start);
        ref T3 r3 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T3>(s3)), start);
        ref Entity entities = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Entities), start);
        var local = body;
        for (int i = 0; i < count; i++)
        {
            local.Execute(firstIndex + i, Unsafe.Add(ref entities, i), ref r1, ref r2, ref r3);
            r1 = ref Unsafe.Add(ref r1, 1);
            r2 = ref Unsafe.Add(ref r2, 1);
            r3 = ref Unsafe.Add(ref r3, 1);
        }
        body = local;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Run<TBody, T1, T2, T3, T4>(ref TBody body, Chunk chunk, int s1, int s2, int s3, int s4, int start, int count, int firstIndex)
        where TBody : struct, IForEach<T1, T2, T3, T4> where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged where T4 : unmanaged
    {
        ref T1 r1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T1>(s1)), start);
        ref T2 r2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T2>(s2)), start);
        ref T3 r3 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T3>(s3)), start);
        ref T4 r4 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Column<T4>(s4)), start);
        ref Entity entities = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk.Entities), start);
        var local = body;
        for (int i = 0; i < count; i++)
        {
            local.Execute(firstIndex + i, Unsafe.Add(ref entities, i), ref r1, ref r2, ref r3, ref r4);
            r1 = ref Unsafe.Add(ref r1, 1);
            r2 = ref Unsafe.Add(ref r2, 1);
            r3 = ref Unsafe.Add(ref r3, 1);
            r4 = ref Unsafe.Add(ref r4, 1);
        }
        body = local;
    }
}
