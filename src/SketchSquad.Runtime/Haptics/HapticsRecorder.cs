namespace SketchSquad.Runtime.Haptics;

/// <summary>An output that keeps every pulse it is given, for tests and the headless runner.</summary>
public sealed class HapticsRecorder : IHapticsOutput
{
    readonly List<HapticPulse> _pulses = new();

    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    public void Play(in HapticPulse pulse) => _pulses.Add(pulse);

    public int CountOf(HapticKind kind) => _pulses.Count(p => p.Kind == kind);

    public void Clear() => _pulses.Clear();
}
