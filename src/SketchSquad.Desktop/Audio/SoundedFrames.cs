using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// A window's frames with sound: once a frame is shown, on the window's thread, the sounds its game asked for
/// meanwhile start.
/// </summary>
sealed class SoundedFrames(IFrameStep frames, SoundPlayer sound) : IFrameStep
{
    public bool Step(FrameInput input, RenderFrame frame) => frames.Step(input, frame);

    public void Shown(RenderFrame frame, in FrameTiming timing)
    {
        frames.Shown(frame, timing);
        sound.Update();
    }
}
