using System.Collections;

namespace SketchSquad.Runtime.Scene;

/// <summary>A running routine of a component; it ends with its body, when stopped, or with its component or object.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameTime, EndOfFrame, OtherRoutine }

    readonly IEnumerator _body;

    internal Routine(SceneComponent owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public SceneComponent Owner { get; }

    public bool IsFinished { get; private set; }

    internal WaitKind Waiting { get; private set; }
    internal int YieldFrame { get; private set; }
    internal double Deadline { get; private set; }
    internal long YieldStamp { get; private set; }
    internal Routine? Awaited { get; private set; }

    internal void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        // Runs the body's finally blocks.
        (_body as IDisposable)?.Dispose();
    }

    internal void Advance(int frame, double gameTime, long stamp)
    {
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch
        {
            IsFinished = true;
            throw;
        }
        if (IsFinished) return; // stopped from inside its own body
        if (!more)
        {
            IsFinished = true;
            return;
        }
        YieldFrame = frame;
        YieldStamp = stamp;
        Awaited = null;
        switch (_body.Current)
        {
            case GameTimeWait wait:
                Waiting = WaitKind.GameTime;
                Deadline = gameTime + wait.Seconds;
                break;
            case EndOfFrameWait:
                Waiting = WaitKind.EndOfFrame;
                break;
            case Routine other:
                Waiting = WaitKind.OtherRoutine;
                Awaited = other;
                break;
            default:
                Waiting = WaitKind.NextFrame;
                break;
        }
    }
}
