using SketchSquad.Game.Util;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// Drives the game's <see cref="ScreenCapturer"/> from the window: at the frames of <c>--capture</c> and on F9.
/// Uses the scene's capturer when it has one, else places its own at the first shot, so a game that takes none
/// holds the same objects as headless. Call before the game steps, so the shot is of the frame about to run.
/// </summary>
sealed class CaptureControl
{
    public const string DefaultPrefix = "sketchsquad";

    readonly IReadOnlyList<(int Frame, string Prefix)> _captures;
    readonly RuntimeScene _scene;
    readonly string? _keyPrefix;
    ScreenCapturer? _capturer;
    int _handled;

    public CaptureControl(RuntimeScene scene, IReadOnlyList<(int Frame, string Prefix)> captures)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _captures = captures ?? throw new ArgumentNullException(nameof(captures));
        _keyPrefix = captures.Count > 0 ? captures[^1].Prefix : null;
    }

    /// <summary>The capturer that shoots: the scene's own, or one placed now.</summary>
    public ScreenCapturer Capturer =>
        _capturer ??= FindCapturer(_scene) ?? _scene.Create("Screen capturer").Add(new ScreenCapturer { prefix = DefaultPrefix });

    /// <summary>Asks for a shot when <paramref name="nextFrame"/> is a capture frame or the key was pressed.</summary>
    public void BeforeStep(int nextFrame, bool keyPressed)
    {
        // A paused game shows one frame many times; each capture frame is shot once.
        if (nextFrame > _handled)
        {
            foreach (var (frame, prefix) in _captures)
                if (frame > _handled && frame <= nextFrame) Shoot(prefix);
            _handled = nextFrame;
        }
        // F9 keeps a scene capturer's own prefix unless the command line named one.
        if (keyPressed) Shoot(_keyPrefix ?? Capturer.prefix);
    }

    void Shoot(string prefix)
    {
        Capturer.prefix = prefix;
        Capturer.shoot = true;
    }

    static ScreenCapturer? FindCapturer(RuntimeScene scene)
    {
        foreach (var o in scene.Objects)
            if (!o.IsDestroyed && o.Get<ScreenCapturer>() is { } capturer) return capturer;
        return null;
    }
}
