namespace SketchSquad.Entities;

/// <summary>
/// Random access to one component type by entity, checked against the entity's version. Safe for many parallel
/// readers (and writers of distinct entities) while no structural change happens.
/// </summary>
public readonly struct ComponentLookup<T> where T : unmanaged
{
    readonly EntityManager _manager;
    readonly int _id;

    internal ComponentLookup(EntityManager manager)
    {
        _manager = manager;
        _id = ComponentId<T>.Value;
    }

    public bool Has(Entity entity)
    {
        var records = _manager.Records;
        if ((uint)entity.Index >= (uint)records.Length) return false;
        ref var record = ref records[entity.Index];
        return record.Version == entity.Version && record.Archetype != null && record.Archetype.Has(_id);
    }

    public bool TryGet(Entity entity, out T value)
    {
        var records = _manager.Records;
        if ((uint)entity.Index < (uint)records.Length)
        {
            ref var record = ref records[entity.Index];
            if (record.Version == entity.Version && record.Archetype != null)
            {
                int slot = record.Archetype.SlotOf(_id);
                if (slot >= 0)
                {
                    value = record.Chunk!.Column<T>(slot)[record.Row];
                    return true;
                }
                if (slot == Archetype.TagSlot)
                {
                    value = default;
                    return true;
                }
            }
        }
        value = default;
        return false;
    }

    public T this[Entity entity] => GetRef(entity);

    /// <summary>The component in place, or a null reference when the entity is gone or lacks it (test with Unsafe.IsNullRef).</summary>
    public ref T TryGetRef(Entity entity)
    {
        var records = _manager.Records;
        if ((uint)entity.Index < (uint)records.Length)
        {
            ref var record = ref records[entity.Index];
            if (record.Version == entity.Version && record.Archetype != null)
            {
                int slot = record.Archetype.SlotOf(_id);
                if (slot >= 0) return ref record.Chunk!.Column<T>(slot)[record.Row];
            }
        }
        return ref System.Runtime.CompilerServices.Unsafe.NullRef<T>();
    }

    /// <summary>The component in place; throws when the entity is gone or lacks it.</summary>
    public ref T GetRef(Entity entity)
    {
        var records = _manager.Records;
        if ((uint)entity.Index < (uint)records.Length)
        {
            ref var record = ref records[entity.Index];
            if (record.Version == entity.Version && record.Archetype != null)
            {
                int slot = record.Archetype.SlotOf(_id);
                if (slot >= 0) return ref record.Chunk!.Column<T>(slot)[record.Row];
                throw EntityManager.MissingComponent(entity, _id, slot);
            }
        }
        throw new ArgumentException($"{entity} does not exist", nameof(entity));
    }
}
