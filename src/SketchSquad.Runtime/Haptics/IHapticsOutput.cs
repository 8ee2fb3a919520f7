namespace SketchSquad.Runtime.Haptics;

/// <summary>Where pulses go: an on-screen cue on the desktop, a recorder in tests.</summary>
public interface IHapticsOutput
{
    void Play(in HapticPulse pulse);
}
