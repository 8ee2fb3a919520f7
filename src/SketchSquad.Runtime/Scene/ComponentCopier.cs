using System.Collections;
using System.Reflection;

namespace SketchSquad.Runtime.Scene;

/// <summary>
/// Finishes the field-for-field copy of a component: scene references into the copied tree are pointed at the
/// copies, arrays and lists become copies of their own (so a copy's settings never alias the template's), and
/// delegates are cleared (subscribers belong to the template).
/// </summary>
sealed class ComponentCopier
{
    const BindingFlags DeclaredInstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public void Remap(SceneComponent copy, CopyMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            switch (value)
            {
                case null:
                case string:
                    break;
                case Delegate:
                    field.SetValue(copy, null);
                    break;
                case SceneObject or SceneComponent or Transform:
                    field.SetValue(copy, map.RemapObject(value));
                    break;
                case Array array:
                    field.SetValue(copy, CopyArray(array, map));
                    break;
                case IList list when IsList(value.GetType()):
                    field.SetValue(copy, CopyList(list, map));
                    break;
            }
        }
    }

    FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
            foreach (var f in t.GetFields(DeclaredInstanceFields))
                // Value fields are already copied by value; only references can need more.
                if (!f.FieldType.IsValueType) fields.Add(f);
        var result = fields.ToArray();
        _fields.Add(type, result);
        return result;
    }

    static Array CopyArray(Array array, CopyMap map)
    {
        var copy = (Array)array.Clone();
        if (copy.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
            for (int i = 0; i < copy.Length; i++)
                copy.SetValue(map.RemapObject(copy.GetValue(i)), i);
        return copy;
    }

    static IList CopyList(IList list, CopyMap map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list) copy.Add(map.RemapObject(item));
        return copy;
    }

    static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
