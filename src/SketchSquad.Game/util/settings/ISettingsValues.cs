namespace SketchSquad.Game.Util;

/// <summary>The few operations of the persistent settings store that the settings helpers need.</summary>
public interface ISettingsValues
{
    int ReadInt(string key, int fallback);
    string ReadText(string key, string fallback);
    void WriteText(string key, string text);
    void Remove(string key);
}
