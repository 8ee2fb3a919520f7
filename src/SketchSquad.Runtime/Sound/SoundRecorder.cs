namespace SketchSquad.Runtime.Sound;

/// <summary>An output that keeps every request it is given and the music volume last set, for tests and the headless runner.</summary>
public sealed class SoundRecorder : ISoundOutput
{
    readonly List<SoundRequest> _requests = new();

    public IReadOnlyList<SoundRequest> Requests => _requests;

    public float MusicVolume { get; private set; }

    public void Play(in SoundRequest request) => _requests.Add(request);

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public int CountOf(SoundKind kind)
    {
        int n = 0;
        foreach (var request in _requests) if (request.Kind == kind) n++;
        return n;
    }

    public void Clear() => _requests.Clear();
}
