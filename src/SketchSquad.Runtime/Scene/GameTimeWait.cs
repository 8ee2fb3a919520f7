namespace SketchSquad.Runtime.Scene;

/// <summary>
/// Yielded by a routine to wait this many seconds of game time. Only the duration is stored, so one instance
/// can be yielded again and again, by several routines at once.
/// </summary>
public sealed class GameTimeWait
{
    public GameTimeWait(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
