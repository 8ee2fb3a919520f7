using System.Runtime.InteropServices;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The software rasteriser allocates its vertex buffers per draw call, megabytes for a crowd, and frees them after.
/// The C library hands the freed top of its heap back to the system each time, so every frame faulted the same
/// pages in afresh (a fifth of the drawing thread's time at 10,000 soldiers). Keeping freed memory for reuse ends that.
/// </summary>
static unsafe class NativeHeap
{
    const int TrimThreshold = -1; // mallopt's M_TRIM_THRESHOLD
    const int KeptBytes = 256 * 1024 * 1024;

    /// <summary>Asks the C library to keep up to 256 MB of freed memory; does nothing where it has no such switch.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return;
        ((delegate* unmanaged<int, int, int>)address)(TrimThreshold, KeptBytes);
    }
}
