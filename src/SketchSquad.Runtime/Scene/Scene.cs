using System.Numerics;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Randomness;
using SketchSquad.Runtime.Timing;

namespace SketchSquad.Runtime.Scene;

/// <summary>
/// Owns scene objects and runs their components' steps in creation order. A frame loop drives it; several
/// scenes can live side by side, each with its own clock, input and random generator.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _objects = new();
    readonly List<SceneComponent> _components = new();
    readonly List<SceneComponent> _awaitingStart = new();
    readonly List<SceneComponent> _startBatch = new();
    readonly List<Routine> _routines = new();
    readonly List<SceneObject> _destroyedObjects = new();
    readonly List<SceneComponent> _destroyedComponents = new();
    readonly List<SceneObject> _removalOrder = new();
    readonly ComponentCopier _copier = new();
    long _nextSequence;
    long _yieldStamp;
    bool _anyRemoved;

    public Scene(int seed = 0)
    {
        Random = new SharedRandom(seed);
        EffectsRandom = new SharedRandom(unchecked(seed ^ EffectsSeedSalt));
    }

    const int EffectsSeedSalt = 0x5EED;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SharedRandom Random { get; }

    /// <summary>
    /// Random numbers for looks alone (a shake's noise row), apart from <see cref="Random"/>, so that what a scene
    /// shows never changes how it plays.
    /// </summary>
    public SharedRandom EffectsRandom { get; }
    public DebugLines DebugLines { get; } = new();
    public GizmoPainter Gizmos { get; } = new();

    public bool IsClosed { get; private set; }

    /// <summary>Every object in creation order, those marked destroyed this frame included.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IEnumerable<SceneObject> RootObjects
    {
        get
        {
            foreach (var o in _objects)
                if (o.Transform.Parent is null) yield return o;
        }
    }

    public SceneObject Create(string name, Transform? parent = null)
    {
        ThrowIfClosed();
        var created = new SceneObject(this, name) { Sequence = _nextSequence++ };
        _objects.Add(created);
        if (parent is not null) created.Transform.SetParent(parent, keepWorldPlacement: false);
        return created;
    }

    /// <summary>The first component of type T, in creation order, on an active object and not destroyed.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && IsLive(c)) return match;
        return null;
    }

    /// <summary>How many components of type T sit on active objects and are not destroyed.</summary>
    public int Count<T>() where T : class
    {
        int count = 0;
        foreach (var c in _components)
            if (c is T && IsLive(c)) count++;
        return count;
    }

    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T match && IsLive(c)) found.Add(match);
        return found;
    }

    /// <summary>
    /// The first active object with this name, or, for a path "Root/Child/Grandchild", the object under the
    /// active root object of that name.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in _objects)
                if (o.Name == nameOrPath && !o.IsDestroyed && o.IsActiveInTree) return o;
            return null;
        }
        string rootName = nameOrPath[..slash];
        foreach (var o in _objects)
        {
            if (o.Transform.Parent is not null || o.Name != rootName || o.IsDestroyed) continue;
            var found = o.Transform.FindDescendant(nameOrPath[(slash + 1)..]);
            if (found is not null && found.Object.IsActiveInTree && !found.Object.IsDestroyed) return found.Object;
        }
        return null;
    }

    public SceneObject? FindByTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && !o.IsDestroyed && o.IsActiveInTree) return o;
        return null;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Tag == tag && !o.IsDestroyed && o.IsActiveInTree) found.Add(o);
        return found;
    }

    /// <summary>
    /// Copies <paramref name="template"/> and its children with their components into this scene, under
    /// <paramref name="parent"/>, keeping the template's local placement. The template may belong to another scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Copy(template, parent, null);

    /// <summary>Copies <paramref name="template"/> and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, parent, (position, rotation));

    /// <summary>Copies the object of <paramref name="template"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : SceneComponent
    {
        var map = new CopyMap();
        Copy(template.Object, parent, null, map);
        return map.Remap(template);
    }

    /// <summary>Marks the object and its children; they are removed, with their destroy steps, at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Scene != this) throw new InvalidOperationException($"'{target.Name}' belongs to another scene");
        if (target.IsDestroyed) return;
        _destroyedObjects.Add(target);
        MarkDestroyed(target);
    }

    public void Destroy(SceneComponent target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed) return;
        if (target.Scene != this) throw new InvalidOperationException($"{target.GetType().Name} belongs to another scene");
        target.IsDestroyed = true;
        target.StopAllRoutines();
        _destroyedComponents.Add(target);
    }

    // ---- frame steps, called by the frame loop in order ----

    internal void RunSceneStarts()
    {
        // Components created while these start steps run wait for the next frame.
        _startBatch.Clear();
        _startBatch.AddRange(_awaitingStart);
        _awaitingStart.Clear();
        int kept = 0;
        foreach (var c in _startBatch)
        {
            if (c.IsRemoved || c.IsDestroyed) continue;
            if (!c.IsRunning)
            {
                _awaitingStart.Insert(kept++, c);
                continue;
            }
            c.IsStarted = true;
            c.RunSceneStart();
        }
        _startBatch.Clear();
    }

    internal void RunFixedStep()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.IsStarted && c.IsRunning) c.RunFixedStep();
        }
    }

    internal void RunFrameSteps()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.IsStarted && c.IsRunning) c.RunFrameStep();
        }
    }

    internal void RunAfterSteps()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.IsStarted && c.IsRunning) c.RunAfterStep();
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for game time, or for another routine.</summary>
    internal void ResumeRoutines()
    {
        int frame = Time.FrameCount;
        double now = Time.PreciseTime;
        long stamp = _yieldStamp;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.YieldStamp >= stamp || r.YieldFrame >= frame) continue;
            bool due = r.Waiting switch
            {
                Routine.WaitKind.NextFrame => true,
                // The tolerance absorbs the rounding of summed frame times.
                Routine.WaitKind.GameTime => now + 1e-6 >= r.Deadline,
                Routine.WaitKind.OtherRoutine => r.Awaited!.IsFinished,
                _ => false,
            };
            if (due) r.Advance(frame, now, _yieldStamp++);
        }
        ForgetFinishedRoutines();
    }

    internal void ResumeEndOfFrameRoutines()
    {
        long stamp = _yieldStamp;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && r.Waiting == Routine.WaitKind.EndOfFrame && r.YieldStamp < stamp)
                r.Advance(Time.FrameCount, Time.PreciseTime, _yieldStamp++);
        }
        ForgetFinishedRoutines();
    }

    /// <summary>Removes what was destroyed during the frame; destroy steps run children first, then the parent.</summary>
    internal void RemoveDestroyed()
    {
        // A destroy step may destroy more; keep going until nothing is left.
        while (_destroyedObjects.Count > 0 || _destroyedComponents.Count > 0)
        {
            if (_destroyedComponents.Count > 0)
            {
                var components = _destroyedComponents.ToArray();
                _destroyedComponents.Clear();
                foreach (var c in components)
                {
                    if (c.IsRemoved) continue;
                    RemoveComponent(c);
                }
            }
            if (_destroyedObjects.Count > 0)
            {
                var roots = _destroyedObjects.ToArray();
                _destroyedObjects.Clear();
                foreach (var root in roots)
                {
                    if (root.IsRemoved) continue;
                    _removalOrder.Clear();
                    CollectChildrenFirst(root, _removalOrder);
                    foreach (var o in _removalOrder)
                    {
                        foreach (var c in o.Components.ToArray())
                            if (!c.IsRemoved) RemoveComponent(c);
                        o.IsRemoved = true;
                    }
                    root.Transform.DetachForRemoval();
                    _anyRemoved = true;
                }
            }
        }
        if (_anyRemoved)
        {
            _objects.RemoveAll(static o => o.IsRemoved);
            _components.RemoveAll(static c => c.IsRemoved);
            _awaitingStart.RemoveAll(static c => c.IsRemoved);
            _anyRemoved = false;
        }
    }

    /// <summary>Runs the gizmo step of every active, enabled component into <see cref="Gizmos"/>.</summary>
    internal void PaintGizmos()
    {
        Gizmos.Clear();
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.IsCreated || !c.IsRunning) continue;
            Gizmos.Colour = Rendering.Rgba.White;
            c.RunGizmos(Gizmos);
        }
    }

    /// <summary>Shuts the scene down: quit steps of every created component, then everything is destroyed.</summary>
    public void Close()
    {
        if (IsClosed) return;
        foreach (var c in _components.ToArray())
            if (c.IsCreated && !c.IsRemoved) c.RunQuit();
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent is null) Destroy(o);
        RemoveDestroyed();
        IsClosed = true;
    }

    // ---- lifecycle plumbing for objects and components ----

    internal void Register(SceneComponent component)
    {
        ThrowIfClosed();
        component.Sequence = _nextSequence++;
        _components.Add(component);
    }

    internal void RunCreation(SceneComponent component)
    {
        if (component.IsCreated || component.IsDestroyed) return;
        component.IsCreated = true;
        _awaitingStart.Add(component);
        component.RunCreated();
    }

    internal void OnActivated(SceneObject root)
    {
        foreach (var c in root.Components.ToArray())
            if (root.IsActiveInTree) RunCreation(c);
        foreach (var child in root.Transform.Children.ToArray())
            if (child.Object.IsActive && root.IsActiveInTree) OnActivated(child.Object);
    }

    internal void OnDeactivated(SceneObject root)
    {
        foreach (var c in root.Components) c.StopAllRoutines();
        foreach (var child in root.Transform.Children) OnDeactivated(child.Object);
    }

    internal void StartRoutine(Routine routine)
    {
        _routines.Add(routine);
        routine.Advance(Time.FrameCount, Time.PreciseTime, _yieldStamp++);
    }

    static bool IsLive(SceneComponent c) => !c.IsDestroyed && !c.Object.IsDestroyed && c.Object.IsActiveInTree;

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components) c.StopAllRoutines();
        foreach (var child in o.Transform.Children) MarkDestroyed(child.Object);
    }

    static void CollectChildrenFirst(SceneObject o, List<SceneObject> into)
    {
        foreach (var child in o.Transform.Children) CollectChildrenFirst(child.Object, into);
        into.Add(o);
    }

    void RemoveComponent(SceneComponent c)
    {
        c.IsDestroyed = true;
        c.IsRemoved = true;
        c.StopAllRoutines();
        c.Object.RemoveComponent(c);
        _anyRemoved = true;
        if (c.IsCreated) c.RunDestroyed();
    }

    void ForgetFinishedRoutines()
    {
        bool any = false;
        foreach (var r in _routines)
        {
            if (!r.IsFinished) continue;
            r.Owner.ForgetFinishedRoutines();
            any = true;
        }
        if (any) _routines.RemoveAll(static r => r.IsFinished);
    }

    SceneObject Copy(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement, CopyMap? map = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ThrowIfClosed();
        if (parent is not null && parent.Object.Scene != this) throw new InvalidOperationException($"the parent '{parent.Object.Name}' belongs to another scene");
        map ??= new CopyMap();

        var templates = new List<SceneObject>();
        var copies = new List<SceneObject>();
        var root = CopyTree(template, null, map, templates, copies);

        var pairs = new List<(SceneComponent Template, SceneComponent Copy)>();
        for (int i = 0; i < templates.Count; i++)
        {
            foreach (var c in templates[i].Components)
            {
                if (c.IsRemoved) continue;
                var clone = c.CloneUnattached();
                map.Add(c, clone);
                pairs.Add((c, clone));
                copies[i].AttachWhileBuilding(clone);
            }
        }
        foreach (var (source, clone) in pairs)
        {
            _copier.Remap(clone, map);
            clone.RunCopyFrom(source, map);
        }

        root.Transform.AttachWhileBuilding(parent);
        if (placement is { } p) root.Transform.PlaceAt(p.Position, p.Rotation);
        foreach (var (_, clone) in pairs) Register(clone);
        if (root.IsActiveInTree) OnActivated(root);
        return root;
    }

    SceneObject CopyTree(SceneObject source, Transform? parent, CopyMap map, List<SceneObject> templates, List<SceneObject> copies)
    {
        var copy = new SceneObject(this, source.Name) { Tag = source.Tag, Sequence = _nextSequence++ };
        if (!source.IsActive) copy.SetActiveWhileBuilding(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        copy.Transform.AttachWhileBuilding(parent);
        _objects.Add(copy);
        map.Add(source, copy);
        templates.Add(source);
        copies.Add(copy);
        foreach (var child in source.Transform.Children)
            if (!child.Object.IsRemoved) CopyTree(child.Object, copy.Transform, map, templates, copies);
        return copy;
    }

    void ThrowIfClosed()
    {
        if (IsClosed) throw new InvalidOperationException("the scene is closed");
    }
}
