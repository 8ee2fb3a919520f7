using SketchSquad.Runtime.Timing;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// Pausing stops game time (scale 0) and resuming gives back the scale the game had, so a slow motion the game set
/// itself survives a pause.
/// </summary>
sealed class PauseSwitch
{
    float _resumeScale = 1f;

    public bool IsPaused { get; private set; }

    public void Apply(bool paused, GameTime time)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        if (paused)
        {
            _resumeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        else time.TimeScale = _resumeScale;
    }
}
