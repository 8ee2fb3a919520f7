using System.Numerics;
using System.Reflection;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Content;

// What a content file describes, checked in full before anything is built from it. A draft holds every value
// the file gave, so building never goes back to the file.

sealed class ObjectDraft
{
    public required string Name;
    public required string Path;
    public string? Id;
    public string Tag = "";
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public ConversionMode Mode;
    public readonly List<ComponentDraft> Components = new();
    public readonly List<ObjectDraft> Children = new();
    public SceneObject? Built;

    public bool HasComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsAssignableFrom(c.Type)) return true;
        return false;
    }
}

sealed class ComponentDraft
{
    public required Type Type;
    public readonly List<(FieldInfo Field, object? Value)> Fields = new();
    public SceneComponent? Built;
}

sealed class UiDraft
{
    public required string Name;
    public required string Path;
    public required Type Type;
    public string? Id;
    public bool? Active;
    public (Vector2 Anchor, Vector2 Position, Vector2 Size)? Place;
    public (float Left, float Top, float Right, float Bottom)? Stretch;
    public readonly List<(PropertyInfo Property, object? Value)> Properties = new();
    public readonly List<UiDraft> Children = new();
    public UiElement? Built;
}

/// <summary>A value that can only be made once the objects exist.</summary>
abstract class PendingValue
{
    public abstract object? Make();

    public static object? Make(object? value) => value is PendingValue p ? p.Make() : value;
}

sealed class ObjectReference(ObjectDraft target, Type fieldType) : PendingValue
{
    public ObjectDraft Target => target;

    public override object? Make()
    {
        var o = target.Built!;
        if (fieldType == typeof(SceneObject)) return o;
        if (fieldType == typeof(Transform)) return o.Transform;
        foreach (var c in o.Components)
            if (fieldType.IsInstanceOfType(c)) return c;
        return null;
    }
}

sealed class UiReference(UiDraft target) : PendingValue
{
    public override object? Make() => target.Built;
}

sealed class ListValue(Type listType, Type elementType, List<object?> items) : PendingValue
{
    public override object? Make()
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(Make(items[i]), i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(Make(item));
        return list;
    }
}

sealed class RecordValue(Type type, List<(FieldInfo Field, object? Value)> fields) : PendingValue
{
    public override object? Make()
    {
        object record = Activator.CreateInstance(type)!;
        foreach (var (field, value) in fields) field.SetValue(record, Make(value));
        return record;
    }
}
