using System.Numerics;

namespace SketchSquad.Runtime.Input;

/// <summary>What an input source reports once per frame; the input state clears it before every read.</summary>
public sealed class InputReading
{
    public Vector2 ScreenSize { get; set; }

    /// <summary>Pixels from the top-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Every change of the primary button since the previous read, oldest first: true down, false up.</summary>
    public List<bool> ButtonChanges { get; } = new();

    public List<Touch> Touches { get; } = new();

    internal void Clear()
    {
        ButtonChanges.Clear();
        Touches.Clear();
    }
}
