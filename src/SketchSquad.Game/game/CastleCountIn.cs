using SketchSquad.Game.Sound;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game;

/// <summary>
/// The castle's count of the soldiers it takes in, shown on the board over its gate while the level waits to be
/// won. It ticks up toward the number of soldiers at the castle, one by one for a trickle; for a crowd the ticks
/// come faster and each takes a share of what is waiting, so thousands count in within the wait. When the win is
/// declared the number to reach is the one the level reports, and the count ends on it.
/// </summary>
public sealed class CastleCountIn
{
    /// <summary>Seconds between ticks while one soldier is waiting to be counted.</summary>
    public const float SlowTick = 0.15f;
    /// <summary>The shortest gap between ticks, reached once <see cref="FastFrom"/> soldiers are waiting.</summary>
    public const float FastTick = 1f / 15f;
    public const int FastFrom = 8;
    /// <summary>A tick of a crowd counts this share of the soldiers waiting (rounded up), so thousands take a few dozen ticks.</summary>
    public const int ShareOfWaiting = 4;
    /// <summary>Fewer waiting than this are counted one a tick.</summary>
    public const int OneByOneBelow = 12;
    // Frame times summed in floats fall a hair short of the tick they add up to.
    const float Slack = 1e-4f;

    float _sinceTick = float.PositiveInfinity;
    int _target;

    /// <summary>A tick: the count after it and how many it added.</summary>
    public event Action<int, int>? Ticked;

    /// <summary>The number on the board now.</summary>
    public int Shown { get; private set; }

    /// <summary>How many it added in the last tick.</summary>
    public int LastStep { get; private set; }

    public int Ticks { get; private set; }

    /// <summary>Whether a soldier has reached the castle: the board is up.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Whether the number to reach is final (the win is declared).</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Whether the board shows its final number.</summary>
    public bool IsComplete => IsClosed && Shown == _target;

    /// <summary>Seconds since the last tick (infinite before the first).</summary>
    public float SinceTick => _sinceTick;

    /// <summary>One frame of the count while soldiers are at the castle: <paramref name="atCastle"/> of them now.</summary>
    public void Step(int atCastle, float deltaTime)
    {
        HasStarted = true;
        if (!IsClosed) _target = Math.Max(0, atCastle);
        // A soldier counted and lost again (fallen off the castle's step) is not shown as saved.
        if (Shown > _target) Shown = _target;
        _sinceTick += deltaTime;
        int waiting = _target - Shown;
        if (waiting <= 0 || _sinceTick + Slack < Interval(waiting)) return;
        int step = StepOf(waiting);
        Shown += step;
        LastStep = step;
        Ticks++;
        _sinceTick = 0f;
        SoundManager.Play(SoundKind.Tick);
        Ticked?.Invoke(Shown, step);
    }

    /// <summary>The win is declared with <paramref name="finalCount"/> soldiers: the count runs on to exactly that.</summary>
    public void Close(int finalCount)
    {
        HasStarted = true;
        IsClosed = true;
        _target = Math.Max(0, finalCount);
    }

    /// <summary>The gap before the next tick with <paramref name="waiting"/> soldiers still to count.</summary>
    public static float Interval(int waiting)
    {
        if (waiting >= FastFrom) return FastTick;
        float t = (Math.Max(waiting, 1) - 1) / (float)(FastFrom - 1);
        return SlowTick + (FastTick - SlowTick) * t;
    }

    /// <summary>How many one tick counts with <paramref name="waiting"/> soldiers still to count: one for a trickle.</summary>
    public static int StepOf(int waiting) =>
        waiting <= 0 ? 0 : waiting < OneByOneBelow ? 1 : (waiting + ShareOfWaiting - 1) / ShareOfWaiting;
}
