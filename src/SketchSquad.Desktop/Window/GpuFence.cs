using System.Runtime.InteropServices;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// Waits until OpenGL has finished the submitted work. The software rasteriser defers drawing to the buffer swap, so
/// without this a frame's time would leave the drawing out.
/// </summary>
sealed unsafe class GpuFence
{
    readonly delegate* unmanaged<void> _finish;

    public GpuFence()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var finish))
            _finish = (delegate* unmanaged<void>)finish;
    }

    public void Wait()
    {
        if (_finish != null) _finish();
    }
}
