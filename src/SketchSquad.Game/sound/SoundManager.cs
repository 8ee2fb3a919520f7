using SketchSquad.Runtime.Settings;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Sound;

/// <summary>
/// The game's one path to the sound facility: effects requested where the game's events happen, each named in the
/// frame's event log when it plays, and the player's sound settings, stored under <see cref="IsSoundOn"/>,
/// <see cref="SoundVolume"/> and <see cref="MusicVolume"/>. The operations act on the game of the calling thread.
/// </summary>
public static class SoundManager
{
    /// <summary>1 on, 0 off; missing means on. Off silences effects and music alike.</summary>
    public const string IsSoundOn = "IsSoundOn";

    /// <summary>The effects' volume in percent, 0 to 100.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>The music's volume in percent, 0 to 100.</summary>
    public const string MusicVolume = "MusicVolume";

    public static readonly int DefaultSoundVolume = Percent(SoundFacility.DefaultEffectsVolume);
    public static readonly int DefaultMusicVolume = Percent(SoundFacility.DefaultMusicVolume);

    /// <summary>Requests an effect; the facility drops it while sound is off or when this kind already played this frame.</summary>
    public static void Play(SoundKind kind)
    {
        var context = GameContext.CurrentOrNull;
        if (context is null) return;
        if (context.Sound.Play(kind)) context.Events.Record(SoundFacility.TraceName(kind));
    }

    /// <summary>Sets the facility from the stored choices; a value out of range counts as the nearest in range.</summary>
    public static void Init(SoundFacility sound, SettingsStore settings)
    {
        sound.SetOn(settings.GetInt(IsSoundOn, 1) != 0);
        sound.SetEffectsVolume(Fraction(settings.GetInt(SoundVolume, DefaultSoundVolume)));
        sound.SetMusicVolume(Fraction(settings.GetInt(MusicVolume, DefaultMusicVolume)));
    }

    /// <summary>Stores and applies the on/off choice.</summary>
    public static void SetSoundOn(bool isOn)
    {
        var context = GameContext.Current;
        context.Settings.SetInt(IsSoundOn, isOn ? 1 : 0);
        context.Sound.SetOn(isOn);
    }

    /// <summary>Stores and applies the effects' volume, clamped to 0..100 percent.</summary>
    public static void SetSoundVolume(int percent)
    {
        var context = GameContext.Current;
        percent = Math.Clamp(percent, 0, 100);
        context.Settings.SetInt(SoundVolume, percent);
        context.Sound.SetEffectsVolume(Fraction(percent));
    }

    /// <summary>Stores and applies the music's volume, clamped to 0..100 percent.</summary>
    public static void SetMusicVolume(int percent)
    {
        var context = GameContext.Current;
        percent = Math.Clamp(percent, 0, 100);
        context.Settings.SetInt(MusicVolume, percent);
        context.Sound.SetMusicVolume(Fraction(percent));
    }

    static float Fraction(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    static int Percent(float fraction) => (int)MathF.Round(fraction * 100f);
}
