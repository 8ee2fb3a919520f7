using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game;

/// <summary>Places a level layout under the level container and removes it again.</summary>
public sealed class LevelLoader : SceneComponent
{
    [Setting] Transform? _levelContainer;

    public Transform? LevelContainer
    {
        get => _levelContainer;
        set => _levelContainer = value;
    }

    /// <summary>Instantiates <paramref name="template"/> at the container's origin; none gives none.</summary>
    public LevelEnvironment? LoadLevel(LevelEnvironment? template)
    {
        if (template is null) return null;
        var container = _levelContainer ?? throw new InvalidOperationException($"{nameof(LevelLoader)} on '{Object.Name}' has no level container");
        // Instantiating under the container keeps the template's local placement, relative to the container.
        var instance = Scene.Instantiate(template, container);
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return instance;
    }

    /// <summary>
    /// Destroys the container's first child. The removal happens at the end of the frame, so until then the old
    /// layout is still child 0 and a layout placed in the same frame comes after it.
    /// </summary>
    public void UnloadCurrentLevel()
    {
        if (_levelContainer is null || _levelContainer.Children.Count == 0) return;
        _levelContainer.Children[0].Object.Destroy();
    }
}
