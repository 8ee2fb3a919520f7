using SketchSquad.Game.Util;
using SketchSquad.Runtime.Settings;
using Zandrel.Tools;

namespace SketchSquad.Game.Tests.Util;

public class PlayerPrefsUtilsTests
{
    sealed class MemorySettings : ISettingsValues
    {
        public readonly Dictionary<string, int> Ints = [];
        public readonly Dictionary<string, string> Texts = [];

        public int ReadInt(string key, int fallback) => Ints.GetValueOrDefault(key, fallback);
        public string ReadText(string key, string fallback) => Texts.GetValueOrDefault(key, fallback);
        public void WriteText(string key, string text) => Texts[key] = text;
        public void Remove(string key) { Ints.Remove(key); Texts.Remove(key); }
    }

    [Fact]
    public void Stored_integer_moves_to_a_text_setting()
    {
        var settings = new MemorySettings();
        settings.Ints["Coins"] = 7;
        PlayerPrefsUtils.ConvertIntToDoubleString(settings, "Coins", "CoinsText");
        Assert.Empty(settings.Ints);
        Assert.Equal("7", settings.Texts["CoinsText"]);
    }

    [Fact]
    public void Missing_or_minus_one_leaves_both_keys_untouched()
    {
        var settings = new MemorySettings();
        settings.Ints["Coins"] = -1;
        settings.Texts["CoinsText"] = "12";
        PlayerPrefsUtils.ConvertIntToDoubleString(settings, "Coins", "CoinsText");
        PlayerPrefsUtils.ConvertIntToDoubleString(settings, "Gems", "GemsText");
        Assert.Equal(-1, settings.Ints["Coins"]);
        Assert.Equal("12", settings.Texts["CoinsText"]);
        Assert.False(settings.Texts.ContainsKey("GemsText"));
    }

    [Fact]
    public void Works_over_the_game_settings_store_and_survives_a_reload()
    {
        string folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            var store = new SettingsStore(folder);
            store.SetInt("Coins", 7);
            PlayerPrefsUtils.ConvertIntToDoubleString(store, "Coins", "CoinsText");

            var reloaded = new SettingsStore(folder);
            Assert.False(reloaded.Has("Coins"));
            Assert.Equal("7", reloaded.GetText("CoinsText"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
