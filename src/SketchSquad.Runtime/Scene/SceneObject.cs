namespace SketchSquad.Runtime.Scene;

/// <summary>
/// A named object of a scene with a transform and components. Destroying it is deferred to the end of the
/// frame: until then it is marked <see cref="IsDestroyed"/> and can still be read.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneComponent> _components = new();

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public bool IsActive { get; private set; } = true;

    /// <summary>Active itself and every parent active.</summary>
    public bool IsActiveInTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object.IsActive) return false;
            return true;
        }
    }

    /// <summary>Marked for removal at the end of the frame, or already removed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsRemoved { get; set; }

    internal long Sequence { get; set; }

    public IReadOnlyList<SceneComponent> Components => _components;

    public bool HasTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (IsActive == active) return;
        bool wasActive = IsActiveInTree;
        IsActive = active;
        OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public T Add<T>() where T : SceneComponent, new() => Add(new T());

    /// <summary>Adds a component made and set up by the caller; its creation step runs now if this object is active.</summary>
    public T Add<T>(T component) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} already belongs to an object");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; nothing can be added to it");
        AttachWhileBuilding(component);
        Scene.Register(component);
        if (IsActiveInTree) Scene.RunCreation(component);
        return component;
    }

    /// <summary>The first component of type T (or deriving from it, or implementing it) that is not destroyed.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public bool Has<T>() where T : class => Get<T>() is not null;

    public List<T> GetAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) found.Add(match);
        return found;
    }

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? FindInTree<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.IsActive) continue;
            var found = child.Object.FindInTree<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void SetActiveWhileBuilding(bool active) => IsActive = active;

    internal void AttachWhileBuilding(SceneComponent component)
    {
        component.AttachTo(this);
        _components.Add(component);
    }

    internal void RemoveComponent(SceneComponent component) => _components.Remove(component);

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool isActive = IsActiveInTree;
        if (isActive == wasActive) return;
        if (isActive) Scene.OnActivated(this);
        else Scene.OnDeactivated(this);
    }
}
