namespace SketchSquad.Runtime.Input;

/// <summary>The window, or a script in tests and headless runs, read once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="reading"/> (already cleared) with the state now and the changes since the last call.</summary>
    void Read(InputReading reading);
}
