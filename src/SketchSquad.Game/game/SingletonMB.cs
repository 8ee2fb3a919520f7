using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game;

/// <summary>
/// Base of the scene's managers: one object of each type per game, reached through <see cref="Instance"/>.
/// The instance is kept per game (see <see cref="GameContext"/>), so games in one process never see each
/// other's managers.
/// </summary>
public abstract class SingletonMB<T> : SceneComponent where T : SingletonMB<T>
{
    /// <summary>The registered or first active instance of <typeparamref name="T"/> in the current game, or none.</summary>
    public static T? Instance => GameContext.CurrentOrNull is { } context ? In(context) : null;

    /// <summary>The registered or first active instance of <typeparamref name="T"/> in <paramref name="context"/>, or none.</summary>
    public static T? In(GameContext context)
    {
        if (context.Singletons.TryGetValue(typeof(T), out var stored) && IsLive((T)stored)) return (T)stored;

        var found = context.Scene.FindFirst<T>();
        if (found is null) context.Singletons.Remove(typeof(T));
        else context.Singletons[typeof(T)] = found;

        if (context.Scene.Count<T>() > 1)
            Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
        return found;
    }

    /// <summary>Whether the game that owns the instance is shutting down.</summary>
    public static bool IsQuitting => GameContext.CurrentOrNull?.IsQuitting ?? false;

    /// <summary>Activates or deactivates the object of <see cref="Instance"/>.</summary>
    public static void SetActive(bool active) => Instance?.Object.SetActive(active);

    /// <summary>Registers this object as the instance unless a live one is registered already.</summary>
    protected override void OnCreated()
    {
        var context = GameContext.Of(Scene);
        if (context.Singletons.TryGetValue(typeof(T), out var stored) && IsLive((T)stored)) return;
        context.Singletons[typeof(T)] = this;
    }

    protected override void OnDestroyed() => OnDestroySpecific();

    protected virtual void OnDestroySpecific() { }

    protected override void OnQuit()
    {
        GameContext.Of(Scene).IsQuitting = true;
    }

    static bool IsLive(T instance) => !instance.IsDestroyed && !instance.Object.IsDestroyed;
}
