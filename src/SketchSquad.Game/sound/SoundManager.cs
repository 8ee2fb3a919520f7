using SketchSquad.Runtime.Settings;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Sound;

/// <summary>
/// The game's one path to the sound facility: effects requested where the game's events happen, each named in the
/// frame's event log when it plays, and the player's sound settings, stored under <see cref="IsSoundOn"/>,
/// <see cref="SoundVolume"/> and <see cref="MusicVolume"/>. The facility follows the stored values live, whoever
/// writes them (the settings screen, these calls). The operations act on the game of the calling thread.
/// </summary>
public static class SoundManager
{
    /// <summary>1 on, 0 off; missing means on. Off silences effects and music alike.</summary>
    public const string IsSoundOn = "IsSoundOn";

    /// <summary>The effects' volume in percent, 0 to 100; missing means 100.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>The music's volume in percent, 0 to 100; missing means 100.</summary>
    public const string MusicVolume = "MusicVolume";

    public const int DefaultVolume = 100;

    /// <summary>Requests an effect; the facility drops it while sound is off or when this kind already played this frame.</summary>
    public static void Play(SoundKind kind)
    {
        var context = GameContext.CurrentOrNull;
        if (context is null) return;
        if (context.Sound.Play(kind)) context.Events.Record(SoundFacility.TraceName(kind));
    }

    /// <summary>Sets the facility from the stored choices now and whenever one of them is stored again.</summary>
    public static void Init(SoundFacility sound, SettingsStore settings)
    {
        Apply(sound, settings);
        settings.Changed += key =>
        {
            if (key is IsSoundOn or SoundVolume or MusicVolume) Apply(sound, settings);
        };
    }

    /// <summary>Stores the on/off choice; the facility follows.</summary>
    public static void SetSoundOn(bool isOn) => GameContext.Current.Settings.SetInt(IsSoundOn, isOn ? 1 : 0);

    /// <summary>Stores the effects' volume, clamped to 0..100 percent; the facility follows.</summary>
    public static void SetSoundVolume(int percent) => GameContext.Current.Settings.SetInt(SoundVolume, Math.Clamp(percent, 0, 100));

    /// <summary>Stores the music's volume, clamped to 0..100 percent; the facility follows.</summary>
    public static void SetMusicVolume(int percent) => GameContext.Current.Settings.SetInt(MusicVolume, Math.Clamp(percent, 0, 100));

    // A value out of range, written by hand, counts as the nearest in range.
    static void Apply(SoundFacility sound, SettingsStore settings)
    {
        sound.SetOn(settings.GetInt(IsSoundOn, 1) != 0);
        sound.SetEffectsVolume(Fraction(settings.GetInt(SoundVolume, DefaultVolume)));
        sound.SetMusicVolume(Fraction(settings.GetInt(MusicVolume, DefaultVolume)));
    }

    static float Fraction(int percent) => Math.Clamp(percent, 0, 100) / 100f;
}
