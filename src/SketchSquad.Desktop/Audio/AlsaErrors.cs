using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// The Linux sound library prints its complaints (dozens of "cannot find card" lines on a machine without sound)
/// straight to the error stream, past the audio library's log level. Its own error hook takes them instead.
/// </summary>
static unsafe class AlsaErrors
{
    static bool _silenced;

    /// <summary>Routes the sound library's messages to nowhere; does nothing where the library is absent.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The hook is declared with variable arguments; a function that reads none of them is safe to hand over,
        // since the caller both passes and clears them. The library stays loaded, as the audio library loads it too.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void>, int>)setHandler)(&Ignore);
        _silenced = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore()
    {
    }
}
