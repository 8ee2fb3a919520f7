namespace SketchSquad.Runtime.Timing;

/// <summary>
/// The clock of one scene, advanced once per frame by its frame loop. Game time follows <see cref="TimeScale"/>;
/// unscaled time always runs, so a paused game (scale 0) still animates its menus.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 1f / 60f;
    public const int DefaultTargetFrameRate = 60;

    float _timeScale = 1f;
    float _fixedDeltaTime = DefaultFixedDeltaTime;
    float _maximumDeltaTime = 1f / 3f;
    double _time;
    double _unscaledTime;
    double _fixedAccumulator;
    double _fixedTime;
    double _nextFixedTime;

    /// <summary>Frames begun so far: 1 during the first frame, 0 before it.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game seconds of this frame: the unscaled delta times the time scale.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the first frame, at the start of this frame.</summary>
    public float Time => (float)_time;

    public double PreciseTime => _time;

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Game time at which the fixed step running now (or the last one) began: 0 for the first step.</summary>
    public float FixedStepTime => (float)_fixedTime;

    /// <summary>Fixed steps run in this frame so far; the physics world steps as often, to stay in lockstep.</summary>
    public int FixedStepsThisFrame { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>1 runs in real time, 0 pauses game time (and the fixed steps) while unscaled time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>
    /// The longest frame the clock accepts: a stall (a debugger, a dragged window) is cut to this, so the fixed
    /// steps cannot pile up and the game jumps at most this far.
    /// </summary>
    public float LongestFrame
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the longest frame must be positive");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Frames per second the real-time loop aims at; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        unscaledDelta = Math.Min(unscaledDelta, _maximumDeltaTime);
        if (FrameCount > 0)
        {
            // Time is read at the start of a frame: the first frame sees 0.
            _time += DeltaTime;
            _unscaledTime += UnscaledDeltaTime;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        _fixedAccumulator += DeltaTime;
        FixedStepsThisFrame = 0;
    }

    /// <summary>Takes one due fixed step off the accumulator; false once none is due.</summary>
    internal bool TryBeginFixedStep()
    {
        // The tolerance absorbs the rounding of 1/60 summed frame after frame.
        if (_fixedAccumulator + 1e-7 < _fixedDeltaTime) return false;
        _fixedAccumulator -= _fixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        _fixedTime = _nextFixedTime;
        _nextFixedTime += _fixedDeltaTime;
        FixedStepsThisFrame++;
        return true;
    }
}
