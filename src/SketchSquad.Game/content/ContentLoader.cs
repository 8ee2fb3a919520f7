using System.Text.Json;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Content;

/// <summary>
/// Loads a scene file and its level layouts into a game. Every file is read into drafts and checked in full
/// first; only then is anything built, and only from the drafts, so a faulty file leaves the game as it was.
/// Faults are <see cref="ContentException"/>s.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// Builds the scene's UI, templates, layouts and objects in <paramref name="context"/>, then runs the
    /// objects' creation steps in file order. <paramref name="levelFiles"/> replaces the scene's level list.
    /// </summary>
    public static LoadedContent LoadScene(GameContext context, string sceneFile, IReadOnlyList<string>? levelFiles = null) =>
        LoadScene(context, sceneFile, levelFiles, new ComponentTypes());

    internal static LoadedContent LoadScene(GameContext context, string sceneFile, IReadOnlyList<string>? levelFiles, ComponentTypes types)
    {
        var scene = ContentReader.ReadFile(sceneFile, types, ContentFileKind.Scene);
        var plan = Plan(sceneFile, scene, levelFiles, types);
        foreach (var warning in plan.Warnings) Log.Warning(warning);
        return Build(context, plan);
    }

    /// <summary>
    /// Checks a scene file (with its layouts) or a single layout file; throws on the first fault and returns the
    /// warnings of the rules of thumb.
    /// </summary>
    public static IReadOnlyList<string> Validate(string file)
    {
        var types = new ComponentTypes();
        var read = ContentReader.ReadFile(file, types, ContentFileKind.Either);
        if (read.LayoutRoot is not { } root) return Plan(file, read, null, types).Warnings;
        var warnings = new List<string>();
        CheckLayout(file, root, warnings);
        return warnings;
    }

    /// <summary>
    /// Checks a scene file (with every one of its layouts) or a single layout file and gives every fault found,
    /// file by file, and the warnings of the rules of thumb; no faults is a file the game can load.
    /// </summary>
    public static ContentCheck Check(string file)
    {
        var types = new ComponentTypes();
        var faults = new List<string>();
        var warnings = new List<string>();
        try
        {
            var read = ContentReader.ReadFile(file, types, ContentFileKind.Either);
            if (read.LayoutRoot is { } root) CheckLayout(file, root, warnings);
            else warnings.AddRange(Plan(file, read, null, types, faults).Warnings);
        }
        catch (ContentException e)
        {
            // A scene whose layouts were checked throws what it gathered.
            if (faults.Count == 0) faults.AddRange(e.Faults);
        }
        return new ContentCheck(faults, warnings);
    }

    /// <summary>Reads a JSON file as content files are read (comments and trailing commas allowed); faults are <see cref="ContentException"/>s.</summary>
    public static JsonDocument ParseFile(string file) => ContentReader.Parse(file);

    // ---- reading and checking: every file, then what spans files ----

    sealed class LoadPlan
    {
        public required string SceneFile;
        public required ContentReader Scene;
        public required List<(string File, ObjectDraft Root)> Levels;
        public required ComponentDraft LevelProvider;
        public required List<string> Warnings;
    }

    /// <param name="faults">Where a checking run gathers the faults of each layout and goes on; null stops at the first.</param>
    static LoadPlan Plan(string sceneFile, ContentReader scene, IReadOnlyList<string>? levelFiles, ComponentTypes types, List<string>? faults = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(sceneFile)) ?? ".";
        IEnumerable<string> files = levelFiles ?? scene.Levels.Select(f => Path.IsPathRooted(f) ? f : Path.Combine(folder, f));
        var levels = new List<(string, ObjectDraft)>();
        var warnings = new List<string>();
        int before = faults?.Count ?? 0;
        // A checking run notes each step's fault and goes on with the next; a loading run stops at the first.
        void Step(Action check)
        {
            if (faults is null)
            {
                check();
                return;
            }
            try
            {
                check();
            }
            catch (ContentException e)
            {
                faults.AddRange(e.Faults);
            }
        }
        Step(() => ContentRules.CheckObjects(sceneFile, scene.Objects.Concat(scene.Templates)));
        Step(() => ContentRules.CheckUi(sceneFile, scene.Ui));
        foreach (var file in files)
            Step(() =>
            {
                var root = ContentReader.ReadFile(file, types, ContentFileKind.Layout).LayoutRoot!;
                CheckLayout(file, root, warnings);
                levels.Add((file, root));
            });
        bool faulty = (faults?.Count ?? 0) > before;
        if (levels.Count == 0 && !faulty)
            throw new ContentException($"{sceneFile}: (scene): levels: expected a list of at least one level layout file, found none");
        ComponentDraft? provider = null;
        Step(() => provider = FindLevelProvider(sceneFile, scene));
        if (faults is not null && faults.Count > before) throw new ContentException(faults.ToArray());
        // What spans files is checked once every file is sound.
        ContentRules.CheckScene(sceneFile, scene.Objects, levels, warnings);
        return new LoadPlan { SceneFile = sceneFile, Scene = scene, Levels = levels, LevelProvider = provider!, Warnings = warnings };
    }

    static void CheckLayout(string file, ObjectDraft root, List<string> warnings)
    {
        if (!root.HasComponent(typeof(LevelEnvironment)))
            throw new ContentException($"{file}: {root.Path}: components: expected a {nameof(LevelEnvironment)} on the layout's root, found none");
        ContentRules.CheckObjects(file, [root]);
        ContentRules.CheckLayout(file, root, warnings);
    }

    /// <summary>The one level data provider, which receives the scene's levels in place of a list of its own.</summary>
    static ComponentDraft FindLevelProvider(string file, ContentReader scene)
    {
        var providers = new List<(ObjectDraft, ComponentDraft)>();
        foreach (var o in AllObjects(scene.Objects))
        foreach (var c in o.Components)
            if (c.Type == typeof(LevelDataProvider)) providers.Add((o, c));
        if (providers.Count != 1)
            throw new ContentException($"{file}: (scene): objects: expected one object with a {nameof(LevelDataProvider)} to receive the level list, found {providers.Count}");
        var (owner, provider) = providers[0];
        foreach (var (field, _) in provider.Fields)
            if (field.FieldType == typeof(List<LevelData>))
                throw new ContentException($"{file}: {owner.Path}: {nameof(LevelDataProvider)}.{field.Name}: expected no value (the scene's levels fill it), found one");
        return provider;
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
        foreach (var (_, root) in plan.Levels) levels.Add(BuildObject(root, conversion.TemplateScene, conversion.TemplateHolder.Transform));

        // Roots stay inactive until every field is set, so creation steps see a whole scene.
        var roots = new List<SceneObject>();
        foreach (var o in plan.Scene.Objects)
        {
            roots.Add(BuildObject(o, scene, null, holdInactive: true));
        }

        foreach (var o in AllObjects(plan.Scene.Templates.Concat(plan.Scene.Objects))) SetFields(o);
        foreach (var (_, root) in plan.Levels)
        foreach (var o in AllObjects([root]))
            SetFields(o);

        var levelList = new List<LevelData>();
        foreach (var level in levels) levelList.Add(new LevelData(level.Get<LevelEnvironment>()));
        ((LevelDataProvider)plan.LevelProvider.Built!).Levels = levelList;

        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var t in AllObjects(plan.Scene.Templates))
            if (t.Id is not null) byId[t.Id] = t.Built!;

        for (int i = 0; i < roots.Count; i++)
            if (plan.Scene.Objects[i].Active) roots[i].SetActive(true);

        return new LoadedContent(plan.SceneFile, roots, templates, levels, plan.Levels.Select(l => l.File).ToList(), byId);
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
        if (draft.Stretch is { } m) e.Stretch(m.Left, m.Top, m.Right, m.Bottom);
        // Properties first: the pivot must be known before a placement uses it.
        foreach (var (property, value) in draft.Properties) property.SetValue(e, PendingValue.Make(value));
        if (draft.Place is { } place) e.Place(place.Anchor, place.Position, place.Size);
        if (draft.Active is { } active) e.ActiveSelf = active;
        foreach (var child in draft.Children) BuildUi(child, e);
    }
}
