namespace SketchSquad.Runtime.Tweens;

/// <summary>
/// One animation owned by a <see cref="TweenRunner"/>: a delay, then one or more loops of <see cref="Duration"/>
/// seconds. The value-specific part (getter, setter, start and end) lives in <see cref="Tween{T}"/>.
/// </summary>
public abstract class Tween
{
    double _elapsed;
    bool _begun;
    Action? _onComplete;
    Action? _onUpdate;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        Runner = runner;
        Duration = duration;
        Ease = ease;
    }

    public TweenRunner Runner { get; }
    public TweenState State { get; private set; } = TweenState.Playing;
    public bool IsAlive => State != TweenState.Killed;
    public bool IsPlaying => State == TweenState.Playing;

    /// <summary>The object this tween acts on, so that <see cref="TweenRunner.StopAllOn"/> finds it; none by default.</summary>
    public object? Target { get; set; }

    public const int InfiniteLoops = -1;

    /// <summary>Seconds per loop. Zero or less completes at the next step.</summary>
    public float Duration { get; set; }

    public float Delay { get; set; }

    /// <summary>How many times the tween plays; <see cref="InfiniteLoops"/> for ever. Other values below 1 play once.</summary>
    public int Loops { get; set; } = 1;

    public LoopMode LoopMode { get; set; } = LoopMode.Restart;
    public Ease Ease { get; set; }

    /// <summary>A kept-alive tween stays with its runner after completing, so it can be re-aimed or played again.</summary>
    public bool KeepAlive { get; set; }

    /// <summary>A manual tween moves only through <see cref="TweenRunner.ManualUpdate"/> or <see cref="Step"/>.</summary>
    public bool IsManual { get; set; }

    /// <summary>Moves by real time, whatever the time scale; the runner's manual steps pass both times.</summary>
    public bool IgnoresTimeScale { get; set; }

    /// <summary>Seconds since the tween last (re)started, delay included.</summary>
    public double Elapsed => _elapsed;

    bool Infinite => Loops == InfiniteLoops;
    int LoopCount => Loops < 1 ? 1 : Loops;

    public void AddCompletionCallback(Action callback) => _onComplete += callback;
    public void AddUpdateCallback(Action callback) => _onUpdate += callback;

    /// <summary>
    /// Resumes a paused tween; a completed one runs again from its beginning, written from the next step on, so
    /// that a caller can still read the value it left and re-aim from there.
    /// </summary>
    public void Play()
    {
        ThrowIfKilled();
        if (State == TweenState.Paused) State = TweenState.Playing;
        else if (State == TweenState.Completed) Rewind();
    }

    public void Pause()
    {
        if (State == TweenState.Playing) State = TweenState.Paused;
    }

    /// <summary>Back to the beginning and playing; without a delay the start value is applied at once.</summary>
    public void Restart()
    {
        ThrowIfKilled();
        Rewind();
        if (Delay <= 0f)
        {
            Begin();
            ApplyProgress(0f);
        }
    }

    /// <summary>Jumps to the end value and runs the completion callback, unless it already completed.</summary>
    public void Complete()
    {
        if (State is TweenState.Killed or TweenState.Completed) return;
        Finish();
        if (State == TweenState.Completed && !KeepAlive) Kill();
    }

    /// <summary>Removes the tween from its runner; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (State == TweenState.Killed) return;
        if (complete && State != TweenState.Completed) Finish();
        // A completion callback may have killed or re-aimed it already.
        if (State == TweenState.Killed) return;
        State = TweenState.Killed;
        Runner.NoteKilled();
    }

    /// <summary>Advances this tween alone by <paramref name="deltaTime"/> seconds, manual or not.</summary>
    public void Step(float deltaTime) => Advance(deltaTime);

    internal void Advance(float deltaTime)
    {
        if (State != TweenState.Playing) return;
        if (!(deltaTime > 0f)) deltaTime = 0f; // negative or NaN steps move nothing
        _elapsed += deltaTime;
        if (!_begun)
        {
            if (_elapsed < Delay) return;
            Begin();
        }

        double t = _elapsed - Delay;
        if (!(Duration > 0f) || (!Infinite && t >= (double)Duration * LoopCount))
        {
            Finish();
            if (State == TweenState.Completed && !KeepAlive) Kill();
            return;
        }

        long loop = (long)Math.Floor(t / Duration);
        double local = t - loop * (double)Duration;
        if (Infinite && loop >= 2)
        {
            // Keep the clock small on endless tweens; an even number of loops keeps the yoyo direction.
            long drop = loop - (loop & 1);
            _elapsed -= drop * (double)Duration;
            loop -= drop;
        }
        float progress = (float)(local / Duration);
        if (LoopMode == LoopMode.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        ApplyProgress(progress);
        _onUpdate?.Invoke();
    }

    void Rewind()
    {
        _elapsed = 0;
        _begun = false;
        State = TweenState.Playing;
    }

    void Begin()
    {
        _begun = true;
        CaptureStart();
    }

    void Finish()
    {
        if (!_begun) Begin();
        bool endsBackwards = LoopMode == LoopMode.Yoyo && !Infinite && (LoopCount - 1) % 2 == 1;
        State = TweenState.Completed;
        ApplyProgress(endsBackwards ? 0f : 1f);
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private protected void ThrowIfKilled()
    {
        if (State == TweenState.Killed) throw new InvalidOperationException("a killed tween cannot be played or re-aimed; create a new one");
    }

    /// <summary>Reads the start value from the getter unless one was given, and resolves a relative end.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at linear progress 0..1 of a loop through the ease.</summary>
    private protected abstract void ApplyProgress(float progress);
}
