using System.Numerics;
using System.Reflection;
using System.Text.Json;
using SketchSquad.Entities;
using SketchSquad.Game.Rendering;
using SketchSquad.Physics.Components;

namespace SketchSquad.Host;

/// <summary>
/// Every entity as it stands, as JSON: index, version, the names of its component types, its position, and the
/// field values of the game's own components.
/// </summary>
public sealed class EntityDump
{
    static readonly MethodInfo HasMethod = typeof(EntityManager).GetMethod(nameof(EntityManager.HasComponent))!;
    static readonly MethodInfo GetMethod = typeof(EntityManager).GetMethod(nameof(EntityManager.GetComponent))!;

    readonly List<(Type Type, MethodInfo Has, MethodInfo Get, bool Own)> _types = new();

    public EntityDump()
    {
        var own = typeof(EntityVisual).Assembly;
        var candidates = new List<Type> { typeof(Position), typeof(Rotation), typeof(Scale), typeof(TemplateTag) };
        candidates.AddRange(typeof(PhysicsCollider).Assembly.GetTypes().Where(t => t.IsPublic && t.IsValueType && t.Namespace == typeof(PhysicsCollider).Namespace));
        candidates.AddRange(own.GetTypes().Where(t => t.IsPublic && t.IsValueType && !t.IsEnum && !t.IsPrimitive && IsUnmanaged(t) && t.Namespace is { } ns &&
            (ns.StartsWith("SketchSquad.Game.Simulation", StringComparison.Ordinal) || ns == typeof(EntityVisual).Namespace)));
        foreach (var t in candidates.Distinct().OrderBy(t => t.Name, StringComparer.Ordinal))
            _types.Add((t, HasMethod.MakeGenericMethod(t), GetMethod.MakeGenericMethod(t), t.Assembly == own));
    }

    public void Write(EntityManager entities, Stream output)
    {
        var all = entities.Query().IncludeTemplates().Build();
        var list = new List<Entity>();
        all.CopyEntitiesTo(list);
        list.Sort((a, b) => a.Index.CompareTo(b.Index));
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("count", list.Count);
        json.WriteStartArray("entities");
        var args = new object[1];
        foreach (var e in list)
        {
            args[0] = e;
            json.WriteStartObject();
            json.WriteNumber("index", e.Index);
            json.WriteNumber("version", e.Version);
            var present = _types.Where(t => (bool)t.Has.Invoke(entities, args)!).ToList();
            json.WriteStartArray("components");
            foreach (var t in present) json.WriteStringValue(t.Type.Name);
            json.WriteEndArray();
            if (entities.HasComponent<Position>(e)) WriteVector(json, "position", entities.GetComponent<Position>(e).Value);
            json.WriteStartObject("values");
            foreach (var t in present.Where(t => t.Own))
            {
                var fields = t.Type.GetFields(BindingFlags.Instance | BindingFlags.Public);
                if (fields.Length == 0) continue;
                object value = t.Get.Invoke(entities, args)!;
                json.WriteStartObject(t.Type.Name);
                foreach (var f in fields) WriteValue(json, f.Name, f.GetValue(value));
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case Entity e: json.WriteNumber(name, e.IsNull ? -1 : e.Index); break;
            case float f: json.WriteNumber(name, f); break;
            case int i: json.WriteNumber(name, i); break;
            case bool b: json.WriteBoolean(name, b); break;
            case Vector3 v: WriteVector(json, name, v); break;
            default: json.WriteString(name, value?.ToString() ?? ""); break;
        }
    }

    static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }

    static bool IsUnmanaged(Type t)
    {
        try
        {
            typeof(UnmanagedProbe<>).MakeGenericType(t);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    struct UnmanagedProbe<T> where T : unmanaged;
}
