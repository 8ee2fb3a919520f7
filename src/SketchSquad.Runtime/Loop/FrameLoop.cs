using System.Diagnostics;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Timing;

namespace SketchSquad.Runtime.Loop;

using Scene = SketchSquad.Runtime.Scene.Scene;

/// <summary>
/// Runs the frames of one scene, in a fixed order: time and input; scene-start steps; fixed steps; per-frame
/// steps and routines; the entity world (<see cref="WorldUpdate"/>); after steps; removal of destroyed objects,
/// <see cref="EndOfFrame"/>, end-of-frame routines; then the gizmo pass, <see cref="BeforeDraw"/> and <see cref="Draw"/>.
/// Headless, <see cref="Step()"/> runs one frame of exactly 1/60 s; a window runs <see cref="RunRealTime"/>.
/// </summary>
public sealed class FrameLoop
{
    public const float HeadlessDeltaTime = 1f / 60f;

    public FrameLoop(Scene scene, IInputSource? input = null)
    {
        Scene = scene;
        InputSource = input;
    }

    public Scene Scene { get; }

    public GameTime Time => Scene.Time;

    /// <summary>Read once at the start of every frame; none leaves the pointer untouched.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Whether the gizmo pass runs before drawing (the debug overlay switches it).</summary>
    public bool GizmosEnabled { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>After time and input are updated, before any scene step.</summary>
    public event Action<GameTime>? FrameStarted;

    /// <summary>The entity world's update, between the per-frame and the after steps.</summary>
    public event Action<GameTime>? WorldUpdate;

    /// <summary>After destroyed objects are removed, before end-of-frame routines resume.</summary>
    public event Action<GameTime>? EndOfFrame;

    public event Action<GameTime>? BeforeDraw;

    public event Action<GameTime>? Draw;

    /// <summary>One headless frame of 1/60 s.</summary>
    public void Step() => Step(HeadlessDeltaTime);

    /// <summary>One frame in which <paramref name="unscaledDeltaTime"/> seconds of real time have passed.</summary>
    public void Step(float unscaledDeltaTime)
    {
        var scene = Scene;
        var time = scene.Time;

        time.BeginFrame(unscaledDeltaTime);
        scene.DebugLines.BeginFrame(time.UnscaledTime);
        scene.Input.Sample(InputSource);
        FrameStarted?.Invoke(time);

        scene.RunSceneStarts();

        while (time.TryBeginFixedStep()) scene.RunFixedStep();

        scene.RunFrameSteps();
        scene.ResumeRoutines();

        WorldUpdate?.Invoke(time);

        scene.RunAfterSteps();

        scene.RemoveDestroyed();
        EndOfFrame?.Invoke(time);
        scene.ResumeEndOfFrameRoutines();
        // Objects destroyed by end-of-frame routines go now, not one frame late.
        scene.RemoveDestroyed();

        if (GizmosEnabled) scene.PaintGizmos();
        else scene.Gizmos.Clear();
        BeforeDraw?.Invoke(time);
        Draw?.Invoke(time);
    }

    /// <summary>
    /// <paramref name="frames"/> headless frames. Without this overload an integer would bind to the float one and
    /// run a single frame that many seconds long.
    /// </summary>
    public void Step(int frames) => StepFrames(frames);

    /// <summary>Runs <paramref name="frames"/> headless frames.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Asks <see cref="RunRealTime"/> to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs frames against the wall clock at <see cref="GameTime.TargetFrameRate"/> (read every frame, so it can
    /// change while running) until <paramref name="keepRunning"/> says no or a quit is requested; then closes the scene.
    /// </summary>
    public void RunRealTime(Func<bool> keepRunning)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        double frameStart = 0;
        bool first = true;
        while (!QuitRequested && keepRunning())
        {
            double now = clock.Elapsed.TotalSeconds;
            int rate = Time.TargetFrameRate;
            float delta = first ? 1f / (rate > 0 ? rate : GameTime.DefaultTargetFrameRate) : (float)(now - last);
            first = false;
            last = now;
            frameStart = now;
            Step(delta);

            if (rate <= 0) continue;
            double deadline = frameStart + 1.0 / rate;
            // Sleep most of the wait, then spin the last millisecond or two: sleeps overshoot.
            while (true)
            {
                double left = deadline - clock.Elapsed.TotalSeconds;
                if (left <= 0) break;
                if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
                else Thread.SpinWait(64);
            }
        }
        Scene.Close();
    }
}
