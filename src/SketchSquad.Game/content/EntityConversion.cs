using SketchSquad.Entities;
using SketchSquad.Game.Rendering;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Game.Content;

/// <summary>
/// Turns one game's marked scene objects into entities, and the object templates they reference into entity
/// templates. Objects queue themselves when created; <see cref="ConvertPending"/> (the initialisation phase)
/// converts the queue. Templates live in <see cref="TemplateScene"/>, a scene that is never stepped, under an
/// inactive holder so that they get no lifecycle steps of their own.
/// </summary>
public sealed class EntityConversion
{
    readonly EntityManager _entities;
    readonly Func<int> _frame;
    readonly List<(ConvertToEntity Marker, int Frame)> _queue = new();
    readonly List<ConvertToEntity> _batch = new();
    readonly Dictionary<SceneObject, Entity> _templateEntities = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> _declared = new();
    readonly List<SceneObject> _newTemplateObjects = new();
    readonly List<SceneObject> _treeScratch = new();

    /// <param name="frame">The frame counter of the game; objects queued in a frame wait for the next one.</param>
    public EntityConversion(EntityManager entities, Func<int> frame)
    {
        _entities = entities;
        _frame = frame;
        TemplateScene = new RuntimeScene();
        TemplateHolder = TemplateScene.Create("Templates");
        TemplateHolder.SetActive(false);
        Context = new ConversionContext(o => o.Scene == TemplateScene);
    }

    /// <summary>The conversion of <paramref name="game"/>: the one its world's conversion system runs.</summary>
    public static EntityConversion Of(GameContext game) => game.World.GetSystem<EntityConversionSystem>().Conversion;

    public RuntimeScene TemplateScene { get; }

    /// <summary>The inactive parent of every object template.</summary>
    public SceneObject TemplateHolder { get; }

    public ConversionContext Context { get; }

    /// <summary>How many objects wait for the next initialisation phase.</summary>
    public int PendingCount => _queue.Count;

    public bool IsTemplate(SceneObject o) => o.Scene == TemplateScene;

    /// <summary>The entity template made from <paramref name="template"/>, once something referenced it.</summary>
    public bool TryGetTemplateEntity(SceneObject template, out Entity entity) => _templateEntities.TryGetValue(template, out entity);

    internal void Enqueue(ConvertToEntity marker)
    {
        if (marker.IsConverted) return;
        foreach (var (m, _) in _queue)
            if (m == marker) return;
        _queue.Add((marker, _frame()));
    }

    /// <summary>
    /// Converts every object queued before the current frame that still exists, with the templates their
    /// authoring declares. Objects placed during this frame wait: the layout they replace is removed at the end
    /// of the frame, and its clean-up must not catch them.
    /// </summary>
    public void ConvertPending()
    {
        _batch.Clear();
        int now = _frame();
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var (m, frame) = _queue[i];
            if (m.IsDestroyed || m.Object.IsDestroyed || m.IsConverted) continue;
            if (frame >= now) _queue[kept++] = _queue[i];
            else _batch.Add(m);
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
        if (_batch.Count == 0) return;

        Context.ForgetWhere(o => o.IsDestroyed && !IsTemplate(o));

        _declared.Clear();
        foreach (var m in _batch) Declare(m.Object);
        CollectNewTemplates();

        // Every entity exists before any authoring runs, so references in either direction map.
        foreach (var o in _newTemplateObjects)
        {
            var e = _entities.CreateEntity();
            _entities.AddComponent<TemplateTag>(e);
            Context.SetPrimaryEntity(o, e);
        }
        foreach (var m in _batch) Context.SetPrimaryEntity(m.Object, _entities.CreateEntity());

        foreach (var o in _newTemplateObjects) Fill(o, drawnAsEntity: true);
        foreach (var o in _newTemplateObjects)
        {
            var e = Context.GetPrimaryEntity(o);
            var parent = o.Transform.Parent?.Object;
            if (parent is null || parent == TemplateHolder)
            {
                _templateEntities[o] = e;
                continue;
            }
            // A template's parts follow their parent and are copied and destroyed with the root.
            _entities.AddComponent(e, new PhysicsParent(Context.GetPrimaryEntity(parent)));
            _entities.AddComponent(e, new PhysicsLocalOffset(o.Transform.LocalPosition, o.Transform.LocalRotation));
            _entities.AddLinkedPart(Context.GetPrimaryEntity(RootOf(o)), e);
        }

        foreach (var m in _batch)
        {
            var e = Context.GetPrimaryEntity(m.Object);
            // A kept object is still drawn as itself; a render component too would draw it twice.
            Fill(m.Object, drawnAsEntity: m.mode != ConversionMode.ConvertAndKeep);
            m.Entity = e;
            m.IsConverted = true;
            OwnerOf(m.Object)?.Adopt(e);
        }
        foreach (var m in _batch)
            if (m.mode == ConversionMode.ConvertAndDestroy && !m.Object.IsDestroyed) m.Object.Destroy();
        _batch.Clear();
        _newTemplateObjects.Clear();
    }

    static IOwnsConvertedEntities? OwnerOf(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            foreach (var c in t.Object.Components)
                if (c is IOwnsConvertedEntities owner && !c.IsDestroyed) return owner;
        return null;
    }

    void Declare(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is ITemplateReferences r && !c.IsDestroyed) r.DeclareReferencedTemplates(_declared, Context);
    }

    void CollectNewTemplates()
    {
        _newTemplateObjects.Clear();
        for (int i = 0; i < _declared.Count; i++)
        {
            var root = RootOf(_declared[i]);
            if (_templateEntities.ContainsKey(root) || _newTemplateObjects.Contains(root)) continue;
            _treeScratch.Clear();
            CollectTree(root, _treeScratch);
            foreach (var o in _treeScratch)
            {
                _newTemplateObjects.Add(o);
                Declare(o);
            }
        }
        _declared.Clear();
    }

    SceneObject RootOf(SceneObject o)
    {
        if (!IsTemplate(o)) return o;
        while (o.Transform.Parent is { } p && p.Object != TemplateHolder) o = p.Object;
        return o;
    }

    static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) CollectTree(child.Object, into);
    }

    void Fill(SceneObject o, bool drawnAsEntity)
    {
        var e = Context.GetPrimaryEntity(o);
        var t = o.Transform;
        _entities.AddComponent(e, new Position(t.Position));
        _entities.AddComponent(e, new Rotation(t.Rotation));
        _entities.AddComponent(e, new Scale(t.WorldScale));
        if (drawnAsEntity && o.Get<Visual>() is { kind: not PrimitiveKind.None } visual)
            _entities.AddComponent(e, new EntityVisual(visual.kind, visual.size, visual.colour, visual.offset));
        foreach (var c in o.Components)
            if (c is IEntityAuthoring a && !c.IsDestroyed) a.Convert(e, _entities, Context);
    }
}
