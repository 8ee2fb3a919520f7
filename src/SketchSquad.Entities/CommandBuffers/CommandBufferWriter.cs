namespace SketchSquad.Entities;

/// <summary>
/// Records into a <see cref="CommandBuffer"/> from many threads at once. Give every record the index of the entity
/// being processed in its query: playback orders by it, so the result does not depend on scheduling.
/// </summary>
public readonly struct CommandBufferWriter
{
    readonly CommandBuffer _buffer;

    internal CommandBufferWriter(CommandBuffer buffer) => _buffer = buffer;

    public Entity CreateEntity(int sortKey) => _buffer.RecordCreate(_buffer.ThreadLane, sortKey);
    public Entity Instantiate(int sortKey, Entity template) => _buffer.RecordInstantiate(_buffer.ThreadLane, sortKey, template);
    public void DestroyEntity(int sortKey, Entity entity) => _buffer.ThreadLane.Append(CommandKind.Destroy, sortKey, entity);

    public void AddComponent<T>(int sortKey, Entity entity, T value = default) where T : unmanaged =>
        _buffer.RecordValue(_buffer.ThreadLane, CommandKind.Add, sortKey, entity, value);

    public void SetComponent<T>(int sortKey, Entity entity, T value) where T : unmanaged =>
        _buffer.RecordValue(_buffer.ThreadLane, CommandKind.Set, sortKey, entity, value);

    public void RemoveComponent<T>(int sortKey, Entity entity) where T : unmanaged =>
        _buffer.ThreadLane.Append(CommandKind.Remove, sortKey, entity).ComponentId = ComponentId<T>.Value;
}
