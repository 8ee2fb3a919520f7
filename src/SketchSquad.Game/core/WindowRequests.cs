namespace SketchSquad.Game;

/// <summary>
/// What the game asks of its window (quit, fullscreen) and the window's pause key handed to the game. The window
/// acts on the requests once per frame; headless nothing does, and tests read them.
/// </summary>
public sealed class WindowRequests
{
    bool? _fullscreenRequest;
    int _pausePresses;

    /// <summary>The player asked to quit; the window closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether the window covers the screen; the window reports it every frame, a frame or two behind a request
    /// (its own key can change it too).
    /// </summary>
    public bool IsFullscreen { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks the window to go to or leave fullscreen; taken as granted until the window says otherwise.</summary>
    public void RequestFullscreen(bool fullscreen)
    {
        _fullscreenRequest = fullscreen;
        IsFullscreen = fullscreen;
    }

    /// <summary>The window takes the pending fullscreen request, if any.</summary>
    public bool? TakeFullscreenRequest()
    {
        var request = _fullscreenRequest;
        _fullscreenRequest = null;
        return request;
    }

    /// <summary>The pause key was pressed (the window calls it; the game's screens answer it).</summary>
    public void PressPause() => _pausePresses++;

    /// <summary>Whether the pause key was pressed since the last call; presses beyond one are kept for later frames.</summary>
    public bool TakePausePress()
    {
        if (_pausePresses == 0) return false;
        _pausePresses--;
        return true;
    }
}
