using SketchSquad.Game.Util;
using SketchSquad.Runtime.Settings;
using Zandrel.Tools.Extensions;

namespace Zandrel.Tools;

public static class PlayerPrefsUtils
{
    const int Missing = -1;

    /// <summary>Moves an integer setting to a text setting holding the same number; a missing one is left alone.</summary>
    public static void ConvertIntToDoubleString(ISettingsValues settings, string oldKey, string newKey)
    {
        int value = settings.ReadInt(oldKey, Missing);
        if (value == Missing) return;
        settings.Remove(oldKey);
        settings.WriteText(newKey, NumberUtils.DToStr(value));
    }

    public static void ConvertIntToDoubleString(SettingsStore store, string oldKey, string newKey) =>
        ConvertIntToDoubleString(new SettingsStoreValues(store), oldKey, newKey);
}
