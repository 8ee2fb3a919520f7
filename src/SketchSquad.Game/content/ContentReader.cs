using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using SketchSquad.Physics.Collision;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Storage;
using SketchSquad.Runtime.UI;
using Zandrel;

namespace SketchSquad.Game.Content;

enum ContentFileKind { Scene, Layout, Either }

/// <summary>
/// Reads one scene or layout file into drafts of its objects, components and UI, checking every name, value and
/// reference on the way. It goes on past a faulty field, component or object and ends with one
/// <see cref="ContentException"/> holding every fault. The drafts keep every value, so the file is closed once read.
/// </summary>
sealed class ContentReader
{
    const string FileLevel = "(file)";
    // The parser's own default: nothing a designer writes comes near it.
    const int MaxDepth = 64;
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    static readonly string[] ObjectKeys =
        ["name", "id", "tag", "active", "position", "rotation", "scale", "visual", "collider", "convert", "components", "children"];
    static readonly string[] UiKeys = ["type", "name", "id", "children", "place", "stretch", "active"];

    readonly string _file;
    readonly ComponentTypes _types;
    readonly Dictionary<string, ObjectDraft> _objectIds = new(StringComparer.Ordinal);
    readonly Dictionary<string, UiDraft> _uiIds = new(StringComparer.Ordinal);
    readonly List<ObjectDraft> _roots = new();
    // Field values wait for a second pass, when every id and path in the file is known.
    readonly List<(ObjectDraft Owner, ComponentDraft Component, JsonElement Json)> _fieldsToRead = new();
    readonly List<string> _faults = new();

    ContentReader(string file, ComponentTypes types)
    {
        _file = file;
        _types = types;
    }

    public List<ObjectDraft> Objects { get; } = new();
    public List<ObjectDraft> Templates { get; } = new();
    public List<UiDraft> Ui { get; } = new();
    public List<string> Levels { get; } = new();

    /// <summary>The root of a layout file; null for a scene file.</summary>
    public ObjectDraft? LayoutRoot { get; private set; }

    /// <summary>Reads a whole file: as a scene, as a layout, or as whichever it looks like.</summary>
    public static ContentReader ReadFile(string file, ComponentTypes types, ContentFileKind kind)
    {
        using var document = Parse(file);
        var root = document.RootElement;
        var reader = new ContentReader(file, types);
        if (kind == ContentFileKind.Scene || (kind == ContentFileKind.Either && IsSceneFile(root))) reader.ReadScene(root);
        else reader.ReadLayout(root);
        if (reader._faults.Count > 0) throw new ContentException(reader._faults);
        return reader;
    }

    public static JsonDocument Parse(string file)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(file, RegularFile.ContentLimit, followLinks: true);
        }
        catch (RegularFileException e)
        {
            throw new ContentException($"{file}: {FileLevel}: file: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ContentException($"{file}: {FileLevel}: file: expected a readable file, found {Short(e.Message)}");
        }
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            string cause = NestedTooDeep(json.Span) ? $"objects and lists nested deeper than {MaxDepth} levels" : JsonCause(e.Message);
            throw new ContentException($"{file}: {FileLevel}: JSON: expected valid JSON, found {cause} at line {line}, column {column}");
        }
    }

    /// <summary>Whether the text nests deeper than the parser takes, before any other fault stops it.</summary>
    static bool NestedTooDeep(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth * 16 });
        try
        {
            while (reader.Read())
                if (reader.CurrentDepth >= MaxDepth) return true;
        }
        catch (JsonException)
        {
            return reader.CurrentDepth >= MaxDepth;
        }
        return false;
    }

    /// <summary>The parser's own words for a fault, without the position it appends.</summary>
    static string JsonCause(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at >= 0) message = message[..at];
        message = message.TrimEnd(' ', '.', '|');
        return message.Length == 0 ? "an error" : "an error (" + message + ")";
    }

    /// <summary>Whether a parsed file is a scene (it lists objects, templates or levels) rather than one layout.</summary>
    static bool IsSceneFile(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object &&
        (root.TryGetProperty("objects", out _) || root.TryGetProperty("levels", out _) || root.TryGetProperty("templates", out _));

    void ReadScene(JsonElement root)
    {
        const string where = "(scene)";
        if (root.ValueKind != JsonValueKind.Object) throw Fail(where, "JSON", "an object at the top", root);
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("objects" or "templates" or "ui" or "levels"))
                throw Fail(where, p.Name, "one of the keys objects, templates, ui, levels", p.Name);

        if (root.TryGetProperty("objects", out var objects)) ReadObjectList(objects, where, "objects", Objects);
        if (root.TryGetProperty("templates", out var templates)) ReadObjectList(templates, where, "templates", Templates);
        if (root.TryGetProperty("ui", out var ui))
        {
            if (ui.ValueKind != JsonValueKind.Array) throw Fail(where, "ui", "a list of UI elements", ui);
            foreach (var e in ui.EnumerateArray()) Gather(() => Ui.Add(ReadUi(e, null)));
        }
        if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
            throw Fail(where, "levels", "a list of at least one level layout file", levels.ValueKind == JsonValueKind.Undefined ? "none" : levels.GetRawText());
        int i = 0;
        foreach (var level in levels.EnumerateArray())
        {
            if (level.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(level.GetString()))
                throw Fail(where, $"levels[{i}]", "the path of a layout file", level);
            Levels.Add(level.GetString()!);
            i++;
        }
        ReadValues();
    }

    void ReadLayout(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(FileLevel, "JSON", "an object at the top", root);
        LayoutRoot = ReadObject(root, null, FileLevel);
        _roots.Add(LayoutRoot);
        ReadValues();
    }

    void ReadObjectList(JsonElement list, string where, string key, List<ObjectDraft> into)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Fail(where, key, "a list of objects", list);
        foreach (var e in list.EnumerateArray())
            Gather(() =>
            {
                var o = ReadObject(e, null, where);
                into.Add(o);
                _roots.Add(o);
            });
    }

    ObjectDraft ReadObject(JsonElement e, ObjectDraft? parent, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "children", "an object", e);
        if (!e.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
            throw Fail(parentPath, "name", "a non-empty name on every object", nameElement.ValueKind == JsonValueKind.Undefined ? "none" : nameElement.GetRawText());
        string name = nameElement.GetString()!;
        if (name.Contains('/')) throw Fail(parentPath, "name", "a name without '/'", name);
        string path = parent is null ? name : parent.Path + "/" + name;
        var draft = new ObjectDraft { Name = name, Path = path };

        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                throw Fail(path, p.Name, "one of the object keys " + string.Join(", ", ObjectKeys), p.Name);

        if (e.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())) throw Fail(path, "id", "a non-empty text", id);
            draft.Id = id.GetString()!;
            if (_objectIds.TryGetValue(draft.Id, out var other))
                throw Fail(path, "id", "an id used once in the file", $"'{draft.Id}' already used by {other.Path}");
            _objectIds.Add(draft.Id, draft);
        }
        if (e.TryGetProperty("tag", out var tag)) draft.Tag = (string)Read(typeof(string), tag, path, "tag")!;
        if (e.TryGetProperty("active", out var active)) draft.Active = (bool)Read(typeof(bool), active, path, "active")!;
        if (e.TryGetProperty("position", out var position)) draft.Position = (Vector3)Read(typeof(Vector3), position, path, "position")!;
        if (e.TryGetProperty("rotation", out var rotation))
        {
            var deg = (Vector3)Read(typeof(Vector3), rotation, path, "rotation")!;
            draft.Rotation = FromDegrees(deg);
        }
        if (e.TryGetProperty("scale", out var scale)) draft.Scale = (Vector3)Read(typeof(Vector3), scale, path, "scale")!;
        if (e.TryGetProperty("convert", out var convert))
        {
            draft.Mode = convert.ValueKind == JsonValueKind.String ? convert.GetString() switch
            {
                "none" => ConversionMode.None,
                "destroy" => ConversionMode.ConvertAndDestroy,
                "keep" => ConversionMode.ConvertAndKeep,
                _ => throw Fail(path, "convert", "one of none, destroy, keep", convert),
            } : throw Fail(path, "convert", "one of none, destroy, keep", convert);
        }
        if (e.TryGetProperty("visual", out var visual)) AddComponent(draft, BuiltIn(typeof(Visual), visual, path, "visual"), visual);
        if (e.TryGetProperty("collider", out var collider)) AddComponent(draft, BuiltIn(typeof(ColliderAuthoring), collider, path, "collider"), collider);
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(path, "components", "a list of components", components);
            int i = 0;
            foreach (var c in components.EnumerateArray())
            {
                int index = i++;
                Gather(() => AddComponent(draft, ReadComponentType(c, path, index), c));
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "children", "a list of objects", children);
            foreach (var c in children.EnumerateArray()) Gather(() => draft.Children.Add(ReadObject(c, draft, path)));
        }
        return draft;
    }

    void AddComponent(ObjectDraft owner, Type type, JsonElement json)
    {
        var component = new ComponentDraft { Type = type };
        owner.Components.Add(component);
        _fieldsToRead.Add((owner, component, json));
    }

    Type BuiltIn(Type type, JsonElement e, string path, string key) =>
        e.ValueKind == JsonValueKind.Object ? type : throw Fail(path, key, "an object", e);

    Type ReadComponentType(JsonElement c, string path, int index)
    {
        string where = $"components[{index}]";
        if (c.ValueKind != JsonValueKind.Object) throw Fail(path, where, "an object with a type", c);
        if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(path, where + ".type", "the name of a component type", typeName.ValueKind == JsonValueKind.Undefined ? "none" : typeName.GetRawText());
        return _types.Find(typeName.GetString()!, out var problem)
            ?? throw Fail(path, where + ".type", "a known component type", $"'{typeName.GetString()}'{problem}");
    }

    UiDraft ReadUi(JsonElement e, UiDraft? parent)
    {
        string parentPath = parent is null ? "(ui)" : "ui " + parent.Path;
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "children", "a UI element object", e);
        if (!e.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
            throw Fail(parentPath, "name", "a non-empty name on every UI element", nameElement.ValueKind == JsonValueKind.Undefined ? "none" : nameElement.GetRawText());
        string name = nameElement.GetString()!;
        string path = parent is null ? name : parent.Path + "/" + name;
        string where = "ui " + path;
        string typeName = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        Type type = typeName switch
        {
            "Element" => typeof(UiElement),
            "Panel" => typeof(UiPanel),
            "Text" => typeof(UiText),
            "Button" => typeof(UiButton),
            "Toggle" => typeof(UiToggle),
            "Slider" => typeof(UiSlider),
            _ => throw Fail(where, "type", "one of Element, Panel, Text, Button, Toggle, Slider", t.ValueKind == JsonValueKind.Undefined ? "none" : t.GetRawText()),
        };
        var draft = new UiDraft { Name = name, Path = path, Type = type };
        if (e.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())) throw Fail(where, "id", "a non-empty text", id);
            draft.Id = id.GetString()!;
            if (_uiIds.TryGetValue(draft.Id, out var other))
                throw Fail(where, "id", "an id used once in the file", $"'{draft.Id}' already used by ui {other.Path}");
            _uiIds.Add(draft.Id, draft);
        }
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(UiKeys, p.Name) >= 0) continue;
            string propertyName = char.ToUpperInvariant(p.Name[0]) + p.Name[1..];
            var property = type.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public);
            if (property is null || property.SetMethod is not { IsPublic: true } || char.IsUpper(p.Name[0]))
                throw Fail(where, p.Name, $"a settable property of {typeName}", "none of that name");
            draft.Properties.Add((property, Read(property.PropertyType, p.Value, where, p.Name)));
        }
        if (e.TryGetProperty("active", out var active)) draft.Active = (bool)Read(typeof(bool), active, where, "active")!;
        if (e.TryGetProperty("place", out var place)) draft.Place = ReadPlace(place, where);
        if (e.TryGetProperty("stretch", out var stretch)) draft.Stretch = ReadStretch(stretch, where);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(where, "children", "a list of UI elements", children);
            foreach (var c in children.EnumerateArray()) Gather(() => draft.Children.Add(ReadUi(c, draft)));
        }
        return draft;
    }

    (Vector2 Anchor, Vector2 Position, Vector2 Size) ReadPlace(JsonElement place, string where)
    {
        if (place.ValueKind != JsonValueKind.Object || !place.TryGetProperty("anchor", out var a) || !place.TryGetProperty("position", out var p) || !place.TryGetProperty("size", out var s))
            throw Fail(where, "place", "{\"anchor\": [x, y], \"position\": [x, y], \"size\": [w, h]}", place);
        return ((Vector2)Read(typeof(Vector2), a, where, "place.anchor")!, (Vector2)Read(typeof(Vector2), p, where, "place.position")!,
            (Vector2)Read(typeof(Vector2), s, where, "place.size")!);
    }

    (float Left, float Top, float Right, float Bottom) ReadStretch(JsonElement stretch, string where)
    {
        if (stretch.ValueKind != JsonValueKind.Array || stretch.GetArrayLength() != 4)
            throw Fail(where, "stretch", "[left, top, right, bottom]", stretch);
        var margins = new float[4];
        int i = 0;
        foreach (var m in stretch.EnumerateArray()) margins[i++] = (float)Read(typeof(float), m, where, "stretch")!;
        return (margins[0], margins[1], margins[2], margins[3]);
    }

    // ---- second pass: field values, now that every id and path is known ----

    void ReadValues()
    {
        foreach (var (o, c, json) in _fieldsToRead)
        {
            if (c.Type == typeof(ColliderAuthoring)) Gather(() => ReadColliderFields(o, c, json));
            else ReadFields(o.Path, c, json, c.Type == typeof(Visual) ? "visual" : c.Type.Name, skipType: c.Type != typeof(Visual));
        }
        _fieldsToRead.Clear();
    }

    void ReadFields(string path, ComponentDraft c, JsonElement json, string owner, bool skipType)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (skipType && p.Name == "type") continue;
            Gather(() =>
            {
                var field = ComponentTypes.FindField(c.Type, p.Name)
                    ?? throw Fail(path, $"{owner}.{p.Name}", $"a field of {c.Type.Name}", "none of that name");
                c.Fields.Add((field, Read(field.FieldType, p.Value, path, $"{owner}.{p.Name}")));
            });
        }
        // A manager's object settings are what the scene wires together; forgetting one would only show as a
        // crash later. An explicit null leaves one empty on purpose.
        foreach (var field in ComponentTypes.RequiredReferences(c.Type))
            if (!json.TryGetProperty(field.Name, out _))
                _faults.Add(Fail(path, $"{owner}.{field.Name}", "a reference (a path, #id, or null to leave it empty)", "none").Message);
    }

    // The file's short names map onto the authoring's fields; the body object makes it dynamic.
    void ReadColliderFields(ObjectDraft o, ComponentDraft c, JsonElement json)
    {
        var t = typeof(ColliderAuthoring);
        foreach (var p in json.EnumerateObject())
        {
            string key = "collider." + p.Name;
            switch (p.Name)
            {
                case "shape":
                    c.Fields.Add((t.GetField(nameof(ColliderAuthoring.shape))!, Read(typeof(ShapeKind), p.Value, o.Path, key)));
                    break;
                case "size" or "offset" or "belongsTo" or "collidesWith" or "groupIndex":
                    var f = t.GetField(p.Name)!;
                    c.Fields.Add((f, Read(f.FieldType, p.Value, o.Path, key)));
                    break;
                case "trigger":
                    c.Fields.Add((t.GetField(nameof(ColliderAuthoring.isTrigger))!, Read(typeof(bool), p.Value, o.Path, key)));
                    break;
                case "body":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(o.Path, key, "{\"mass\": number, \"freezeRotation\": true or false}", p.Value);
                    c.Fields.Add((t.GetField(nameof(ColliderAuthoring.dynamic))!, true));
                    foreach (var b in p.Value.EnumerateObject())
                    {
                        string bodyKey = key + "." + b.Name;
                        if (b.Name == "mass")
                        {
                            float mass = (float)Read(typeof(float), b.Value, o.Path, bodyKey)!;
                            if (!(mass > 0)) throw Fail(o.Path, bodyKey, "a mass above zero", b.Value);
                            c.Fields.Add((t.GetField(nameof(ColliderAuthoring.mass))!, mass));
                        }
                        else if (b.Name == "freezeRotation")
                            c.Fields.Add((t.GetField(nameof(ColliderAuthoring.freezeRotation))!, Read(typeof(bool), b.Value, o.Path, bodyKey)));
                        else throw Fail(o.Path, bodyKey, "mass or freezeRotation", b.Name);
                    }
                    break;
                default:
                    throw Fail(o.Path, key, "one of shape, size, offset, trigger, belongsTo, collidesWith, groupIndex, body", p.Name);
            }
        }
        // Catch sizes the physics cannot take here, not at the first step.
        var probe = new ColliderAuthoring();
        foreach (var (field, value) in c.Fields) field.SetValue(probe, value);
        try
        {
            probe.ShapeAt(o.Scale).Validate();
        }
        catch (ArgumentException)
        {
            throw Fail(o.Path, "collider.size", probe.shape == ShapeKind.Capsule
                ? "a positive radius and a height of at least twice the radius"
                : "positive sizes", Vec(probe.size));
        }
    }

    object? Read(Type type, JsonElement e, string path, string field)
    {
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw Fail(path, field, "an integer", e);
        if (type == typeof(uint))
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() == "all") return uint.MaxValue;
            return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out uint u) ? u : throw Fail(path, field, "a whole number from 0 to 4294967295, or \"all\"", e);
        }
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? e.GetSingle() : throw Fail(path, field, "a number", e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number && double.IsFinite(e.GetDouble()) ? e.GetDouble() : throw Fail(path, field, "a number", e);
        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(path, field, "true or false", e) };
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(path, field, "a text", e);
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            if (e.ValueKind == JsonValueKind.String)
                foreach (var n in names)
                    if (string.Equals(n, e.GetString(), StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, n);
            throw Fail(path, field, "one of " + string.Join(", ", names), e);
        }
        if (type == typeof(Vector2))
        {
            var v = Numbers(e, 2) ?? throw Fail(path, field, "[x, y]", e);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Numbers(e, 3) ?? throw Fail(path, field, "[x, y, z]", e);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Rgba))
            return e.ValueKind == JsonValueKind.String && Rgba.TryParse(e.GetString(), out var colour) ? colour : throw Fail(path, field, "a colour \"#rrggbb\"", e);
        if (type == typeof(FloatRange))
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("min", out var min) && e.TryGetProperty("max", out var max) &&
                min.ValueKind == JsonValueKind.Number && max.ValueKind == JsonValueKind.Number && CountProperties(e) == 2 &&
                float.IsFinite(min.GetSingle()) && float.IsFinite(max.GetSingle()))
                return new FloatRange(min.GetSingle(), max.GetSingle());
            throw Fail(path, field, "{\"min\": number, \"max\": number}", e);
        }
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(type) ||
            (type.IsInterface && !IsListType(type)))
            return ReadObjectReference(type, e, path, field);
        if (typeof(UiElement).IsAssignableFrom(type)) return ReadUiReference(type, e, path, field);
        if (type.IsArray || IsListType(type))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw Fail(path, field, "a list", e);
            var items = new List<object?>();
            int i = 0;
            foreach (var item in e.EnumerateArray()) items.Add(Read(element, item, path, $"{field}[{i++}]"));
            return new ListValue(type, element, items);
        }
        if ((type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null) || (type.IsValueType && !type.IsPrimitive))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, field, $"an object with the fields of {type.Name}", e);
            var fields = new List<(FieldInfo, object?)>();
            foreach (var p in e.EnumerateObject())
            {
                var f = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw Fail(path, $"{field}.{p.Name}", $"a field of {type.Name}", "none of that name");
                fields.Add((f, Read(f.FieldType, p.Value, path, $"{field}.{p.Name}")));
            }
            return new RecordValue(type, fields);
        }
        throw Fail(path, field, "a field that content files can set", type.Name);
    }

    PendingValue? ReadObjectReference(Type type, JsonElement e, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        string what = type == typeof(SceneObject) || type == typeof(Transform) ? "a reference to an object (a path or #id)" : $"a reference to an object with {type.Name} (a path or #id)";
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString())) throw Fail(path, field, what + " or null", e);
        string text = e.GetString()!;
        var target = FindObject(text) ?? throw Fail(path, field, what, $"'{text}', which names no object");
        if (type != typeof(SceneObject) && type != typeof(Transform) && !target.HasComponent(type))
            throw Fail(path, field, what, $"'{text}', which has no {type.Name}");
        return new ObjectReference(target, type);
    }

    PendingValue? ReadUiReference(Type type, JsonElement e, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        string what = $"a reference to a UI element of type {type.Name} (a path or #id)";
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString())) throw Fail(path, field, what + " or null", e);
        string text = e.GetString()!;
        var target = FindUi(text) ?? throw Fail(path, field, what, $"'{text}', which names no UI element");
        if (!type.IsAssignableFrom(target.Type)) throw Fail(path, field, what, $"'{text}', which is a {target.Type.Name}");
        return new UiReference(target);
    }

    ObjectDraft? FindObject(string text)
    {
        if (text.StartsWith('#')) return _objectIds.GetValueOrDefault(text[1..]);
        var parts = text.Split('/');
        // A layout's paths start below its root; a scene's start at a root object or template.
        IEnumerable<ObjectDraft> level = LayoutRoot is not null ? LayoutRoot.Children : _roots;
        if (LayoutRoot is not null && parts[0] == LayoutRoot.Name && parts.Length == 1) return LayoutRoot;
        ObjectDraft? found = null;
        foreach (var part in parts)
        {
            found = null;
            foreach (var o in level)
                if (o.Name == part) { found = o; break; }
            if (found is null) return null;
            level = found.Children;
        }
        return found;
    }

    UiDraft? FindUi(string text)
    {
        if (text.StartsWith('#')) return _uiIds.GetValueOrDefault(text[1..]);
        var parts = text.Split('/');
        IEnumerable<UiDraft> level = Ui;
        UiDraft? found = null;
        foreach (var part in parts)
        {
            found = null;
            foreach (var u in level)
                if (u.Name == part) { found = u; break; }
            if (found is null) return null;
            level = found.Children;
        }
        return found;
    }

    static bool IsListType(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static int CountProperties(JsonElement e)
    {
        int n = 0;
        foreach (var _ in e.EnumerateObject()) n++;
        return n;
    }

    static float[]? Numbers(JsonElement e, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return null;
        var values = new float[count];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) return null;
            values[i++] = v.GetSingle();
        }
        return values;
    }

    /// <summary>Degrees about x, then y, then z applied in the order z, x, y (roll, pitch, yaw), as designers expect.</summary>
    public static Quaternion FromDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    static string Vec(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    // Notes a fault and goes on with the next item, so that one reading reports every fault it reaches.
    void Gather(Action read)
    {
        try
        {
            read();
        }
        catch (ContentException e)
        {
            _faults.AddRange(e.Faults);
        }
    }

    ContentException Fail(string path, string field, string expected, JsonElement found) =>
        Fail(path, field, expected, found.ValueKind == JsonValueKind.Undefined ? "none" : Short(found.GetRawText()));

    ContentException Fail(string path, string field, string expected, string found) =>
        new($"{_file}: {path}: {field}: expected {expected}, found {found}");

    static string Short(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
