namespace SketchSquad.Runtime.Sound;

/// <summary>Where sounds go: the audio device on the desktop, a recorder in tests.</summary>
public interface ISoundOutput
{
    void Play(in SoundRequest request);

    /// <summary>The music loop's volume from now on, 0..1; 0 silences it.</summary>
    void SetMusicVolume(float volume);
}
