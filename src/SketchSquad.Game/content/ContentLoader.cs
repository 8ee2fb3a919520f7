using System.Reflection;
using System.Text.Json;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Content;

/// <summary>
/// Loads a scene file and its level layouts into a game. Every file is read and checked in full first; only
/// then is anything built, so a faulty file leaves the game as it was. Faults are <see cref="ContentException"/>s.
/// </summary>
public static class ContentLoader
{
    const string LevelEnvironmentType = "LevelEnvironment";
    const string LevelDataProviderType = "LevelDataProvider";
    const string LevelListField = "_levelData";
    const string LevelTemplateField = "levelEnvironment";

    /// <summary>
    /// Builds the scene's UI, templates, layouts and objects in <paramref name="context"/>, then runs the
    /// objects' creation steps in file order. <paramref name="levelFiles"/> replaces the scene's level list.
    /// </summary>
    public static LoadedContent LoadScene(GameContext context, string sceneFile, IReadOnlyList<string>? levelFiles = null) =>
        LoadScene(context, sceneFile, levelFiles, new ComponentTypes());

    internal static LoadedContent LoadScene(GameContext context, string sceneFile, IReadOnlyList<string>? levelFiles, ComponentTypes types)
    {
        var plan = Plan(sceneFile, levelFiles, types);
        try
        {
            return Build(context, plan);
        }
        finally
        {
            plan.Dispose();
        }
    }

    /// <summary>Checks a scene file (with its layouts) or a single layout file; throws on the first fault.</summary>
    public static void Validate(string file)
    {
        using var document = ContentReader.Parse(file);
        if (ContentReader.IsSceneFile(document.RootElement))
        {
            Plan(file, null, new ComponentTypes()).Dispose();
            return;
        }
        var types = new ComponentTypes();
        var reader = new ContentReader(file, types);
        reader.ReadLayout(document.RootElement);
        CheckLayoutRoot(file, reader.LayoutRoot!, types);
    }

    /// <summary>Reads a JSON file as content files are read (comments and trailing commas allowed); faults are <see cref="ContentException"/>s.</summary>
    public static JsonDocument ParseFile(string file) => ContentReader.Parse(file);

    sealed class LoadPlan : IDisposable
    {
        public required string SceneFile;
        public required ContentReader Scene;
        public readonly List<JsonDocument> Documents = new();
        public readonly List<(string File, ContentReader Reader)> Levels = new();
        public (ComponentDraft Provider, FieldInfo List, Type Entry, FieldInfo Template)? LevelList;

        public void Dispose()
        {
            foreach (var d in Documents) d.Dispose();
        }
    }

    static LoadPlan Plan(string sceneFile, IReadOnlyList<string>? levelFiles, ComponentTypes types)
    {
        var documents = new List<JsonDocument>();
        try
        {
            var sceneDocument = ContentReader.Parse(sceneFile);
            documents.Add(sceneDocument);
            var scene = new ContentReader(sceneFile, types);
            scene.ReadScene(sceneDocument.RootElement);
            var plan = new LoadPlan { SceneFile = sceneFile, Scene = scene };
            plan.Documents.AddRange(documents);
            documents.Clear();

            string folder = Path.GetDirectoryName(Path.GetFullPath(sceneFile)) ?? ".";
            IEnumerable<string> files = levelFiles ?? scene.Levels.Select(f => Path.IsPathRooted(f) ? f : Path.Combine(folder, f));
            foreach (var file in files)
            {
                var document = ContentReader.Parse(file);
                plan.Documents.Add(document);
                var reader = new ContentReader(file, types);
                reader.ReadLayout(document.RootElement);
                CheckLayoutRoot(file, reader.LayoutRoot!, types);
                plan.Levels.Add((file, reader));
            }
            if (plan.Levels.Count == 0)
                throw new ContentException($"{sceneFile}: (scene): levels: expected a list of at least one level layout file, found none");
            plan.LevelList = FindLevelList(sceneFile, scene, types);
            return plan;
        }
        catch
        {
            foreach (var d in documents) d.Dispose();
            throw;
        }
    }

    static void CheckLayoutRoot(string file, ObjectDraft root, ComponentTypes types)
    {
        if (types.Find(LevelEnvironmentType) is { } environment && !root.HasComponent(environment))
            throw new ContentException($"{file}: {root.Path}: components: expected a {LevelEnvironmentType} on the layout's root, found none");
    }

    static (ComponentDraft, FieldInfo, Type, FieldInfo)? FindLevelList(string file, ContentReader scene, ComponentTypes types)
    {
        if (types.Find(LevelDataProviderType) is not { } providerType) return null;
        var providers = new List<(ObjectDraft, ComponentDraft)>();
        foreach (var o in AllObjects(scene.Objects))
        foreach (var c in o.Components)
            if (c.Type == providerType) providers.Add((o, c));
        if (providers.Count != 1)
            throw new ContentException($"{file}: (scene): objects: expected one object with a {LevelDataProviderType} to receive the level list, found {providers.Count}");
        var (owner, provider) = providers[0];
        var list = providerType.GetField(LevelListField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var entry = list?.FieldType is { IsGenericType: true } lt && lt.GetGenericTypeDefinition() == typeof(List<>) ? lt.GetGenericArguments()[0] : null;
        var template = entry?.GetField(LevelTemplateField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (list is null || entry is null || template is null)
            throw new ContentException($"{file}: {owner.Path}: {LevelDataProviderType}.{LevelListField}: expected a list of entries with a {LevelTemplateField} field, found another shape");
        foreach (var (field, _) in provider.Fields)
            if (field == list)
                throw new ContentException($"{file}: {owner.Path}: {LevelDataProviderType}.{LevelListField}: expected no value (the scene's levels fill it), found one");
        return (provider, list, entry, template);
    }

    static IEnumerable<ObjectDraft> AllObjects(IEnumerable<ObjectDraft> roots)
    {
        foreach (var r in roots)
        {
            yield return r;
            foreach (var c in AllObjects(r.Children)) yield return c;
        }
    }

    // ---- building: nothing below can fail on the content any more ----

    static LoadedContent Build(GameContext context, LoadPlan plan)
    {
        var scene = context.Scene;
        var conversion = EntityConversion.Of(context);

        foreach (var u in plan.Scene.Ui) BuildUi(u, context.Ui);

        var templates = new List<SceneObject>();
        foreach (var t in plan.Scene.Templates) templates.Add(BuildObject(t, conversion.TemplateScene, conversion.TemplateHolder.Transform));
        var levels = new List<SceneObject>();
        foreach (var (_, reader) in plan.Levels) levels.Add(BuildObject(reader.LayoutRoot!, conversion.TemplateScene, conversion.TemplateHolder.Transform));

        // Roots stay inactive until every field is set, so creation steps see a whole scene.
        var roots = new List<SceneObject>();
        foreach (var o in plan.Scene.Objects)
        {
            roots.Add(BuildObject(o, scene, null, holdInactive: true));
        }

        foreach (var o in AllObjects(plan.Scene.Templates.Concat(plan.Scene.Objects))) SetFields(o);
        foreach (var (_, reader) in plan.Levels)
        foreach (var o in AllObjects([reader.LayoutRoot!]))
            SetFields(o);

        if (plan.LevelList is var (provider, listField, entryType, templateField))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(listField.FieldType)!;
            foreach (var level in levels)
            {
                object entry = Activator.CreateInstance(entryType)!;
                templateField.SetValue(entry, ReferenceTo(level, templateField.FieldType));
                list.Add(entry);
            }
            listField.SetValue(provider.Built, list);
        }

        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var t in AllObjects(plan.Scene.Templates))
            if (t.Id is not null) byId[t.Id] = t.Built!;

        for (int i = 0; i < roots.Count; i++)
            if (plan.Scene.Objects[i].Active) roots[i].SetActive(true);

        return new LoadedContent(plan.SceneFile, roots, templates, levels, plan.Levels.Select(l => l.File).ToList(), byId);
    }

    static object? ReferenceTo(SceneObject o, Type type)
    {
        if (type == typeof(SceneObject)) return o;
        if (type == typeof(Transform)) return o.Transform;
        foreach (var c in o.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    static SceneObject BuildObject(ObjectDraft draft, Scene scene, Transform? parent, bool holdInactive = false)
    {
        var o = scene.Create(draft.Name, parent);
        if (holdInactive) o.SetActive(false);
        draft.Built = o;
        o.Tag = draft.Tag;
        o.Transform.LocalPosition = draft.Position;
        o.Transform.LocalRotation = draft.Rotation;
        o.Transform.LocalScale = draft.Scale;
        if (!draft.Active && !holdInactive) o.SetActive(false);
        foreach (var c in draft.Components)
        {
            var component = (SceneComponent)Activator.CreateInstance(c.Type)!;
            c.Built = component;
            o.Add(component);
        }
        if (draft.Mode != ConversionMode.None) o.Add(new ConvertToEntity { mode = draft.Mode });
        foreach (var child in draft.Children) BuildObject(child, scene, o.Transform);
        return o;
    }

    static void SetFields(ObjectDraft draft)
    {
        foreach (var c in draft.Components)
        foreach (var (field, value) in c.Fields)
            field.SetValue(c.Built, PendingValue.Make(value));
    }

    static void BuildUi(UiDraft draft, UiElement parent)
    {
        var e = (UiElement)Activator.CreateInstance(draft.Type, draft.Name)!;
        draft.Built = e;
        parent.Add(e);
        var json = draft.Json;
        if (json.TryGetProperty("stretch", out var stretch))
        {
            var m = new float[4];
            int i = 0;
            foreach (var v in stretch.EnumerateArray()) m[i++] = v.GetSingle();
            e.Stretch(m[0], m[1], m[2], m[3]);
        }
        // Properties first: the pivot must be known before a placement uses it.
        foreach (var (property, value) in draft.Properties) property.SetValue(e, PendingValue.Make(value));
        if (json.TryGetProperty("place", out var place))
        {
            e.Place(Vec2(place.GetProperty("anchor")), Vec2(place.GetProperty("position")), Vec2(place.GetProperty("size")));
        }
        if (json.TryGetProperty("active", out var active)) e.ActiveSelf = active.GetBoolean();
        foreach (var child in draft.Children) BuildUi(child, e);
    }

    static System.Numerics.Vector2 Vec2(JsonElement e)
    {
        var it = e.EnumerateArray();
        it.MoveNext();
        float x = it.Current.GetSingle();
        it.MoveNext();
        return new System.Numerics.Vector2(x, it.Current.GetSingle());
    }
}
