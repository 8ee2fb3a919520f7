using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>What one scene file put into a game: its root objects, its object templates and its level layouts in play order.</summary>
public sealed class LoadedContent
{
    internal LoadedContent(string sceneFile, IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject> templates,
        IReadOnlyList<SceneObject> levels, IReadOnlyList<string> levelFiles, IReadOnlyDictionary<string, SceneObject> templatesById)
    {
        SceneFile = sceneFile;
        Roots = roots;
        Templates = templates;
        Levels = levels;
        LevelFiles = levelFiles;
        TemplatesById = templatesById;
    }

    public string SceneFile { get; }

    /// <summary>The scene's root objects, in file order.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>The object templates of the scene file, in the template scene.</summary>
    public IReadOnlyList<SceneObject> Templates { get; }

    /// <summary>The layout templates, in play order.</summary>
    public IReadOnlyList<SceneObject> Levels { get; }

    public IReadOnlyList<string> LevelFiles { get; }

    /// <summary>Every template object (and its parts) that has an id in the scene file.</summary>
    public IReadOnlyDictionary<string, SceneObject> TemplatesById { get; }
}
