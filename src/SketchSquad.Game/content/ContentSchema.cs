using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using SketchSquad.Physics.Collision;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;
using Zandrel;

namespace SketchSquad.Game.Content;

/// <summary>
/// The scene and layout formats as JSON Schema, made from the component types the reader accepts and the value
/// kinds it reads, so an editor completes and checks what the game will load. Reference checks (that a path names
/// an object with the right component) and the rules across files stay with <c>validate</c>.
/// </summary>
public static class ContentSchema
{
    public const string Id = "https://sketch-squad.invalid/content.schema.json";

    /// <summary>A component kind that content files name, and the fields they may set on it.</summary>
    public sealed record Kind(string Name, IReadOnlyList<(string Field, string Value)> Fields);

    /// <summary>Every component kind content files may name (by its type name), with its fields in declaration order.</summary>
    public static IReadOnlyList<Kind> Kinds()
    {
        var kinds = new List<Kind>();
        foreach (var type in new ComponentTypes().All())
            kinds.Add(new Kind(type.Name, Fields(type).Select(f => (f.Name, ValueWords(f.FieldType))).ToList()));
        return kinds;
    }

    /// <summary>The schema, indented, with a line end.</summary>
    public static string Write()
    {
        var defs = new JsonObject();
        var kinds = new JsonArray();
        foreach (var type in new ComponentTypes().All())
        {
            var properties = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } };
            foreach (var f in Fields(type)) properties[f.Name] = ValueSchema(f.FieldType);
            defs["component " + type.Name] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = properties,
                ["additionalProperties"] = false,
            };
            kinds.Add(Ref("component " + type.Name));
        }
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            // Picks the one kind by its type, so an editor offers that kind's fields.
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = new JsonArray(new ComponentTypes().All().Select(t => (JsonNode)t.Name).ToArray()) } },
            ["oneOf"] = kinds,
        };
        defs["object"] = ObjectSchema();
        defs["ui"] = UiSchema();
        defs["scene"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "a scene file: the managers, templates, UI and the list of level layouts",
            ["required"] = new JsonArray("levels"),
            ["properties"] = new JsonObject
            {
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["templates"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["ui"] = new JsonObject { ["type"] = "array", ["items"] = Ref("ui") },
                ["levels"] = new JsonObject
                {
                    ["type"] = "array", ["minItems"] = 1,
                    ["items"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "a layout file, relative to the scene file" },
                },
            },
            ["additionalProperties"] = false,
        };
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = Id,
            ["title"] = "Sketch Squad content: a scene file or a level layout file",
            ["oneOf"] = new JsonArray(Ref("scene"), Ref("object")),
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>The fields content files may set: public ones and settings, from the type down to its first base below SceneComponent.</summary>
    static IEnumerable<FieldInfo> Fields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(SceneComponent) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || !(f.IsPublic || f.IsDefined(typeof(SettingAttribute)))) continue;
            // The reader finds the most derived field of a name; the schema offers it once.
            if (ComponentTypes.FindField(type, f.Name) == f && seen.Add(f.Name)) yield return f;
        }
    }

    static JsonObject ObjectSchema()
    {
        var visual = new JsonObject();
        foreach (var f in Fields(typeof(Visual))) visual[f.Name] = ValueSchema(f.FieldType);
        return new JsonObject
        {
            ["type"] = "object",
            ["description"] = "an object of the scene or a layout: its place, what it looks like, its collider, its components and its children",
            ["required"] = new JsonArray("name"),
            ["properties"] = new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["pattern"] = "^[^/]+$" },
                ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "referred to as #id, once per file" },
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Numbers(3),
                ["rotation"] = Numbers(3, "degrees about x, y and z"),
                ["scale"] = Numbers(3),
                ["visual"] = new JsonObject { ["type"] = "object", ["properties"] = visual, ["additionalProperties"] = false },
                ["collider"] = ColliderSchema(),
                ["convert"] = new JsonObject { ["enum"] = new JsonArray("none", "destroy", "keep") },
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["additionalProperties"] = false,
        };
    }

    static JsonObject ColliderSchema() => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["shape"] = ValueSchema(typeof(ShapeKind)),
            ["size"] = Numbers(3, "a box's size, or a sphere's radius and a capsule's radius and height in x and y"),
            ["offset"] = Numbers(3),
            ["trigger"] = new JsonObject { ["type"] = "boolean" },
            ["belongsTo"] = ValueSchema(typeof(uint)),
            ["collidesWith"] = ValueSchema(typeof(uint)),
            ["groupIndex"] = ValueSchema(typeof(int)),
            ["body"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject
                {
                    ["mass"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0 },
                    ["freezeRotation"] = new JsonObject { ["type"] = "boolean" },
                },
                ["additionalProperties"] = false,
            },
        },
        ["additionalProperties"] = false,
    };

    static JsonObject UiSchema()
    {
        var types = new (string Name, Type Type)[]
        {
            ("Element", typeof(UiElement)), ("Panel", typeof(UiPanel)), ("Text", typeof(UiText)),
            ("Button", typeof(UiButton)), ("Toggle", typeof(UiToggle)), ("Slider", typeof(UiSlider)),
        };
        var common = new JsonObject
        {
            ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
            ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
            ["active"] = new JsonObject { ["type"] = "boolean" },
            ["place"] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("anchor", "position", "size"),
                ["properties"] = new JsonObject { ["anchor"] = Numbers(2), ["position"] = Numbers(2), ["size"] = Numbers(2) },
                ["additionalProperties"] = false,
            },
            ["stretch"] = Numbers(4, "left, top, right, bottom margins"),
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("ui") },
        };
        var each = new JsonArray();
        foreach (var (name, type) in types)
        {
            var properties = common.DeepClone().AsObject();
            properties["type"] = new JsonObject { ["const"] = name };
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.SetMethod is { IsPublic: true } && IsReadable(p.PropertyType) && !properties.ContainsKey(Camel(p.Name)))
                    properties[Camel(p.Name)] = ValueSchema(p.PropertyType);
            each.Add(new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type", "name"),
                ["properties"] = properties,
                ["additionalProperties"] = false,
            });
        }
        return new JsonObject { ["oneOf"] = each };
    }

    static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    static bool IsReadable(Type t) =>
        t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Rgba) || t == typeof(FloatRange);

    static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + Uri.EscapeDataString(name) };

    static JsonObject Numbers(int count, string? description = null)
    {
        var schema = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = count, ["maxItems"] = count };
        if (description is not null) schema["description"] = description;
        return schema;
    }

    static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(t) || typeof(UiElement).IsAssignableFrom(t) ||
        (t.IsInterface && !IsList(t));

    static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    static Type Element(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    // Mirrors ContentReader.Read: one rule per value kind, in the same order.
    static JsonObject ValueSchema(Type t)
    {
        if (t == typeof(int)) return new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue };
        if (t == typeof(uint))
            return new JsonObject { ["oneOf"] = new JsonArray(new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = uint.MaxValue }, new JsonObject { ["const"] = "all" }) };
        if (t == typeof(float) || t == typeof(double)) return new JsonObject { ["type"] = "number" };
        if (t == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(string)) return new JsonObject { ["type"] = "string" };
        if (t.IsEnum) return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(t).Select(n => (JsonNode)n).ToArray()) };
        if (t == typeof(Vector2)) return Numbers(2);
        if (t == typeof(Vector3)) return Numbers(3);
        if (t == typeof(Rgba)) return new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" };
        if (t == typeof(FloatRange))
            return new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("min", "max"),
                ["properties"] = new JsonObject { ["min"] = new JsonObject { ["type"] = "number" }, ["max"] = new JsonObject { ["type"] = "number" } },
                ["additionalProperties"] = false,
            };
        if (IsReference(t))
            return new JsonObject
            {
                ["type"] = new JsonArray("string", "null"),
                ["minLength"] = 1,
                ["description"] = $"{ValueWords(t)}, or null to leave it empty",
            };
        if (IsList(t)) return new JsonObject { ["type"] = "array", ["items"] = ValueSchema(Element(t)) };
        var properties = new JsonObject();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public)) properties[f.Name] = ValueSchema(f.FieldType);
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    /// <summary>The value a field takes, in the words docs/content.md uses.</summary>
    public static string ValueWords(Type t)
    {
        if (t == typeof(int)) return "integer";
        if (t == typeof(uint)) return "mask";
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(bool)) return "true/false";
        if (t == typeof(string)) return "text";
        if (t.IsEnum) return string.Join("/", Enum.GetNames(t));
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Rgba)) return "colour";
        if (t == typeof(FloatRange)) return "{min, max}";
        if (t == typeof(SceneObject) || t == typeof(Transform)) return "object reference";
        if (typeof(UiElement).IsAssignableFrom(t)) return $"UI reference ({t.Name})";
        if (IsReference(t)) return $"reference ({t.Name})";
        if (IsList(t)) return $"list of {ValueWords(Element(t))}";
        return $"{{{string.Join(", ", t.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name))}}}";
    }
}
