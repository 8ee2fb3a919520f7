using System.Reflection;
using System.Runtime.CompilerServices;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>The scene component types that content files may name, by their simple type name.</summary>
sealed class ComponentTypes
{
    readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    /// <param name="extra">More assemblies to take component types from (tests).</param>
    public ComponentTypes(params Assembly[] extra)
    {
        foreach (var assembly in new[] { typeof(ComponentTypes).Assembly, typeof(SceneComponent).Assembly }.Concat(extra))
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsPublic || type.IsAbstract || type.IsGenericTypeDefinition || !typeof(SceneComponent).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (!_byName.TryAdd(type.Name, type)) _ambiguous.Add(type.Name);
        }
    }

    public Type? Find(string name, out string problem)
    {
        problem = "";
        if (_ambiguous.Contains(name))
        {
            problem = " (more than one type has that name)";
            return null;
        }
        return _byName.GetValueOrDefault(name);
    }

    public Type? Find(string name) => Find(name, out _);

    /// <summary>Every type content files can name, by name.</summary>
    public IEnumerable<Type> All() => _byName.Where(p => !_ambiguous.Contains(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value);

    /// <summary>The non-public settings of a type that name an object, a component or a UI element.</summary>
    public static IEnumerable<FieldInfo> RequiredReferences(Type type)
    {
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SettingAttribute)) && IsReference(f.FieldType)) yield return f;
    }

    static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(t) ||
        typeof(Runtime.UI.UiElement).IsAssignableFrom(t);

    /// <summary>A public instance field, or a non-public one marked as a setting, declared on the type or a base below SceneComponent.</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            if (f.IsPublic || f.IsDefined(typeof(SettingAttribute))) return f;
            return null;
        }
        return null;
    }
}
