using SketchSquad.Runtime.Settings;

namespace SketchSquad.Game.Util;

/// <summary>The game's settings store seen through <see cref="ISettingsValues"/>.</summary>
public sealed class SettingsStoreValues(SettingsStore store) : ISettingsValues
{
    public SettingsStore Store { get; } = store ?? throw new ArgumentNullException(nameof(store));

    public int ReadInt(string key, int fallback) => Store.GetInt(key, fallback);

    public string ReadText(string key, string fallback) => Store.GetText(key, fallback);

    public void WriteText(string key, string text) => Store.SetText(key, text);

    public void Remove(string key) => Store.Delete(key);
}
