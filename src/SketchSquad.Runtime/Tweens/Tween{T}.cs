namespace SketchSquad.Runtime.Tweens;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly TweenMath<T> _math;
    T _start = default!;
    T _end = default!;
    T _endSetting;
    bool _startGiven;
    bool _captured;
    bool _relative;

    internal Tween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math)
        : base(runner, duration, runner.DefaultEase)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _math = math;
    }

    /// <summary>The start value; read from the getter when the tween begins unless one was given.</summary>
    public T StartValue => _start;

    /// <summary>The end value, resolved against the start once the tween has begun when it is relative.</summary>
    public T EndValue => _captured ? _end : _endSetting;

    public Tween<T> From(T start)
    {
        _start = start;
        _startGiven = true;
        return this;
    }

    public Tween<T> WithEase(Ease ease) { Ease = ease; return this; }
    public Tween<T> WithDelay(float seconds) { Delay = seconds; return this; }
    public Tween<T> WithTarget(object? target) { Target = target; return this; }
    public Tween<T> WithLoops(int loops, LoopMode mode = LoopMode.Restart) { Loops = loops; LoopMode = mode; return this; }
    public Tween<T> KeptAlive(bool keepAlive = true) { KeepAlive = keepAlive; return this; }
    public Tween<T> Manual(bool manual = true) { IsManual = manual; return this; }
    public Tween<T> WhenComplete(Action callback) { AddCompletionCallback(callback); return this; }
    public Tween<T> WhenUpdated(Action callback) { AddUpdateCallback(callback); return this; }

    /// <summary>The end is an offset from the start value the tween begins with.</summary>
    public Tween<T> WithRelativeEnd(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>New start and end (both absolute), same duration; restarts from the beginning, also after completion.</summary>
    public void ReAim(T start, T end)
    {
        ThrowIfKilled();
        _start = start;
        _startGiven = true;
        _endSetting = end;
        _relative = false;
        _captured = false;
        Restart();
    }

    /// <summary>New start, end (both absolute) and duration; restarts from the beginning, also after completion.</summary>
    public void ReAim(T start, T end, float duration)
    {
        Duration = duration;
        ReAim(start, end);
    }

    private protected override void CaptureStart()
    {
        if (_captured) return;
        if (!_startGiven) _start = _getter();
        _end = _relative ? _math.Add(_start, _endSetting) : _endSetting;
        _captured = true;
    }

    private protected override void ApplyProgress(float progress)
    {
        if (progress <= 0f) _setter(_start);
        else if (progress >= 1f) _setter(_end);
        else _setter(_math.Lerp(_start, _end, Easing.Evaluate(Ease, progress)));
    }
}
