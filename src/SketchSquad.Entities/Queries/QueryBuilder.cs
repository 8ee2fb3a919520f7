namespace SketchSquad.Entities;

/// <summary>Collects the filters of a query; <see cref="Build"/> returns the world's cached query for them.</summary>
public sealed class QueryBuilder
{
    readonly EntityManager _manager;
    readonly List<int> _all = new();
    readonly List<int> _any = new();
    readonly List<int> _none = new();
    bool _includeTemplates;

    internal QueryBuilder(EntityManager manager) => _manager = manager;

    public QueryBuilder WithAll<T>() where T : unmanaged => Add(_all, ComponentId<T>.Value);
    public QueryBuilder WithAll<T1, T2>() where T1 : unmanaged where T2 : unmanaged => WithAll<T1>().WithAll<T2>();
    public QueryBuilder WithAll<T1, T2, T3>() where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged =>
        WithAll<T1, T2>().WithAll<T3>();
    public QueryBuilder WithAny<T>() where T : unmanaged => Add(_any, ComponentId<T>.Value);
    public QueryBuilder WithNone<T>() where T : unmanaged => Add(_none, ComponentId<T>.Value);
    public QueryBuilder WithAll(params ReadOnlySpan<ComponentType> types) => AddAll(_all, types);
    public QueryBuilder WithAny(params ReadOnlySpan<ComponentType> types) => AddAll(_any, types);
    public QueryBuilder WithNone(params ReadOnlySpan<ComponentType> types) => AddAll(_none, types);

    /// <summary>Lets the query match entity templates too (asking for <see cref="TemplateTag"/> does so as well).</summary>
    public QueryBuilder IncludeTemplates()
    {
        _includeTemplates = true;
        return this;
    }

    public EntityQuery Build()
    {
        int template = ComponentId<TemplateTag>.Value;
        bool include = _includeTemplates || _all.Contains(template) || _any.Contains(template);
        foreach (int id in _all)
            if (_none.Contains(id))
                throw new InvalidOperationException($"a query cannot both require and exclude {ComponentRegistry.Get(id).Type.Name}");
        return _manager.GetOrCreateQuery(Sorted(_all), Sorted(_any), Sorted(_none), include);
    }

    QueryBuilder AddAll(List<int> list, ReadOnlySpan<ComponentType> types)
    {
        foreach (var t in types) Add(list, t.Id);
        return this;
    }

    QueryBuilder Add(List<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
        return this;
    }

    static int[] Sorted(List<int> ids)
    {
        var array = ids.ToArray();
        Array.Sort(array);
        return array;
    }
}
