using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Desktop.Platform;

/// <summary>
/// Keeps the window library from writing files of its own. Its built-in keys (F12 for a screenshot, Ctrl+F12 for a
/// recording) write into the working folder and cannot be switched off; every file it writes passes through its
/// save callback, which refuses them all here. The game writes its own files itself.
/// </summary>
static unsafe class LibraryFiles
{
    static int _refused;

    /// <summary>Files the library tried to write since the process started.</summary>
    public static int Refused => Volatile.Read(ref _refused);

    /// <summary>Installs the refusal; the library keeps it for the life of the process, window or none.</summary>
    public static void RefuseAll() => Raylib.SetSaveFileDataCallback(&Refuse);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool Refuse(sbyte* fileName, void* data, int dataSize)
    {
        Interlocked.Increment(ref _refused);
        var name = fileName is null ? "?" : Marshal.PtrToStringUTF8((nint)fileName) ?? "?";
        Log.Info($"the window library's own file {Path.GetFileName(name)} was not written (the game's keys write their own)");
        return false;
    }
}
