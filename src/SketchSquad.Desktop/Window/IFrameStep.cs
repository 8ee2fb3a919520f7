using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Window;

/// <summary>What <see cref="WindowLoop"/> runs: one frame's step on the simulation thread, and a word once it is shown.</summary>
interface IFrameStep
{
    /// <summary>
    /// On the simulation thread: steps one frame with <paramref name="input"/> and fills <paramref name="frame"/> with
    /// its picture. False ends the run after this frame is shown.
    /// </summary>
    bool Step(FrameInput input, RenderFrame frame);

    /// <summary>On the window's thread, after <paramref name="frame"/> was drawn; its stats are filled.</summary>
    void Shown(RenderFrame frame, in FrameTiming timing);
}
