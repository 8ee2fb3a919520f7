using Raylib_cs;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The window's own keys, read from the window library's queue of key presses: a tap that goes down and up between
/// two reads of the key states is still in the queue, where the states would show nothing. Counts presses until the
/// frame takes them.
/// </summary>
sealed class WindowKeys
{
    public int Pause { get; private set; }
    public int Debug { get; private set; }
    public int Fullscreen { get; private set; }
    public bool Screenshot { get; private set; }
    public bool Capture { get; private set; }
    public bool Quit { get; private set; }

    /// <summary>
    /// Takes every queued press; <paramref name="nextKey"/> gives the next one or 0 when the queue is empty. A Control
    /// key queued before a key counts as held for it, since a quick chord may be over before the states are read.
    /// </summary>
    public void Read(Func<int> nextKey, bool controlDown)
    {
        ArgumentNullException.ThrowIfNull(nextKey);
        var control = controlDown;
        for (var key = nextKey(); key != 0; key = nextKey())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                    control = true;
                    break;
                case KeyboardKey.P or KeyboardKey.Escape:
                    Pause++;
                    break;
                case KeyboardKey.F3:
                    Debug++;
                    break;
                case KeyboardKey.F11:
                    Fullscreen++;
                    break;
                case KeyboardKey.F12:
                    Screenshot = true;
                    break;
                case KeyboardKey.F9:
                    Capture = true;
                    break;
                case KeyboardKey.Q when control:
                    Quit = true;
                    break;
            }
        }
    }

    /// <summary>The frame has taken the presses; quitting, once asked, stays asked.</summary>
    public void Clear()
    {
        Pause = Debug = Fullscreen = 0;
        Screenshot = Capture = false;
    }
}
