using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Tweens;

/// <summary>
/// Owns and advances tweens. The frame loop calls <see cref="Update"/> once per frame with the game delta time;
/// manual tweens move only through <see cref="ManualUpdate"/>. Tweens start playing when created and read their
/// start value from the getter at their first step after the delay.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new();
    int _killedInList;
    bool _advancing;

    /// <summary>The ease given to every tween created from now on.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens, completed kept-alive ones included.</summary>
    public int Count => _tweens.Count - _killedInList;

    public Tween<float> Animate(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tween<float>(this, getter, setter, end, duration, TweenMaths.Float));

    public Tween<double> Animate(Func<double> getter, Action<double> setter, double end, float duration) =>
        Add(new Tween<double>(this, getter, setter, end, duration, TweenMaths.Double));

    public Tween<long> Animate(Func<long> getter, Action<long> setter, long end, float duration) =>
        Add(new Tween<long>(this, getter, setter, end, duration, TweenMaths.Long));

    public Tween<Vector2> Animate(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tween<Vector2>(this, getter, setter, end, duration, TweenMaths.Vector2));

    public Tween<Vector3> Animate(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tween<Vector3>(this, getter, setter, end, duration, TweenMaths.Vector3));

    /// <summary>Rotations are slerped; a relative end is applied after the start rotation.</summary>
    public Tween<Quaternion> Animate(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tween<Quaternion>(this, getter, setter, end, duration, TweenMaths.Quaternion));

    public Tween<Rgba> Animate(Func<Rgba> getter, Action<Rgba> setter, Rgba end, float duration) =>
        Add(new Tween<Rgba>(this, getter, setter, end, duration, TweenMaths.Rgba));

    /// <summary>Advances every playing tween that is not manual by the frame's game time.</summary>
    public void Update(float gameDeltaTime) => Advance(gameDeltaTime, gameDeltaTime, manual: false);

    /// <summary>Advances every playing manual tween.</summary>
    public void ManualUpdate(float deltaTime) => Advance(deltaTime, deltaTime, manual: true);

    /// <summary>Advances every playing manual tween, by real time those that ignore the time scale.</summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime, unscaledDeltaTime, manual: true);

    /// <summary>Kills every live tween whose target is <paramref name="target"/>, completing each first when asked.</summary>
    /// <returns>How many tweens were stopped.</returns>
    public int StopAllOn(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int stopped = 0;
        // Tweens started by completion callbacks join the list behind this count and are left alone.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsAlive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            stopped++;
        }
        Compact();
        return stopped;
    }

    /// <summary>How many live tweens act on <paramref name="target"/>.</summary>
    public int CountOn(object target)
    {
        int count = 0;
        foreach (var tween in _tweens)
            if (tween.IsAlive && ReferenceEquals(tween.Target, target)) count++;
        return count;
    }

    public int KillAll(bool complete = false)
    {
        int stopped = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!_tweens[i].IsAlive) continue;
            _tweens[i].Kill(complete);
            stopped++;
        }
        Compact();
        return stopped;
    }

    internal void NoteKilled() => _killedInList++;

    Tween<T> Add<T>(Tween<T> tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    void Advance(float deltaTime, float unscaledDeltaTime, bool manual)
    {
        if (_advancing) throw new InvalidOperationException("a tween callback cannot advance its own runner");
        _advancing = true;
        try
        {
            // Tweens created during this pass wait for the next one.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsManual == manual) tween.Advance(tween.IgnoresTimeScale ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _advancing = false;
        }
        Compact();
    }

    void Compact()
    {
        if (_killedInList == 0 || _advancing) return;
        // Stable, so callbacks keep running in creation order.
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsAlive) _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _killedInList = 0;
    }
}
