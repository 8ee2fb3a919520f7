using System.Collections;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Randomness;
using SketchSquad.Runtime.Timing;

namespace SketchSquad.Runtime.Scene;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the steps below in creation order; a derived class
/// overrides the ones it needs. <see cref="Enabled"/> switches the per-frame, fixed and after steps (and holds
/// back the scene-start step until it is set), never the creation step.
/// </summary>
public abstract class SceneComponent
{
    SceneObject? _object;
    List<Routine>? _routines;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object yet");

    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;
    public GameTime Time => Object.Scene.Time;
    public InputState Input => Object.Scene.Input;
    public SharedRandom Random => Object.Scene.Random;
    public DebugLines DebugLines => Object.Scene.DebugLines;

    public bool Enabled { get; set; } = true;

    public bool IsRunning => Enabled && _object is { IsDestroyed: false } o && o.IsActiveInTree && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => _object is not null;
    internal long Sequence { get; set; }
    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsRemoved { get; set; }

    /// <summary>Runs once, when the component is added to an active object or its object first becomes active.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs once before the first per-frame step: in the next frame, or in the first frame for objects made before it.</summary>
    protected virtual void OnSceneStart() { }

    protected virtual void OnFrameStep() { }

    /// <summary>
    /// Runs once per fixed step due; a step covers <see cref="GameTime.FixedDeltaTime"/> of game time starting at
    /// <see cref="GameTime.FixedStepTime"/> (read those here, not the frame's delta and time).
    /// </summary>
    protected virtual void OnFixedStep() { }

    /// <summary>Runs after the entity world's update, every frame.</summary>
    protected virtual void OnAfterStep() { }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed, if it was ever created.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Runs when the game shuts down, before the destroy steps.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Draws development shapes; called only while the debug overlay asks for gizmos.</summary>
    protected virtual void OnGizmos(GizmoPainter painter) { }

    /// <summary>
    /// Finishes a copy made by instantiation: every field is already copied (arrays and lists as new ones),
    /// references into the copied tree point at the copies, and delegates are cleared. Override for fields
    /// that need more, using <paramref name="map"/> to translate references.
    /// </summary>
    protected virtual void CopyFrom(SceneComponent template, CopyMap map) { }

    /// <summary>
    /// Starts a routine and runs it to its first yield. Yield null for the next frame, a <see cref="GameTimeWait"/>,
    /// an <see cref="EndOfFrameWait"/>, or another routine to wait for its end.
    /// </summary>
    public Routine RunRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || !Object.IsActiveInTree)
            throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' cannot run a routine while its object is inactive or destroyed");
        var routine = new Routine(this, body);
        (_routines ??= new()).Add(routine);
        Scene.StartRoutine(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        // A body's finally block may start a new routine; that one goes to a fresh list and keeps running.
        var stopping = _routines;
        _routines = null;
        foreach (var r in stopping) r.Stop();
    }

    public void Destroy() => Object.Scene.Destroy(this);

    // The scene calls the steps through these; the steps stay protected for derived classes everywhere.
    internal void RunCreated() => OnCreated();
    internal void RunSceneStart() => OnSceneStart();
    internal void RunFrameStep() => OnFrameStep();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunAfterStep() => OnAfterStep();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunQuit() => OnQuit();
    internal void RunGizmos(GizmoPainter painter) => OnGizmos(painter);
    internal void RunCopyFrom(SceneComponent template, CopyMap map) => CopyFrom(template, map);

    internal void AttachTo(SceneObject owner) => _object = owner;

    internal void ForgetFinishedRoutines() => _routines?.RemoveAll(static r => r.IsFinished);

    /// <summary>A field-for-field copy with the lifecycle state of a new component.</summary>
    internal SceneComponent CloneUnattached()
    {
        var copy = (SceneComponent)MemberwiseClone();
        copy._object = null;
        copy._routines = null;
        copy.Sequence = 0;
        copy.IsCreated = copy.IsStarted = copy.IsRemoved = copy.IsDestroyed = false;
        return copy;
    }
}
