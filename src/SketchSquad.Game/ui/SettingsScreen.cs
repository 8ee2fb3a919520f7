using System.Globalization;
using SketchSquad.Game.Content;
using SketchSquad.Game.Sound;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>
/// The settings screen: vibration (the same choice as the switch on the playing screen), sound and music volume
/// (which the sound facility follows from the store), and fullscreen, each stored as soon as it changes.
/// </summary>
public sealed class SettingsScreen : SceneComponent
{
    /// <summary>1 fullscreen, 0 a window; missing means a window.</summary>
    public const string FullscreenKey = "Fullscreen";

    static readonly Rgba SwitchOn = new(0x30, 0xb0, 0x50);
    static readonly Rgba SwitchOff = new(0x5c, 0x63, 0x70);

    [Setting] UiElement? _panel = null;
    [Setting] UiToggle? _vibrationToggle = null;
    [Setting] UiText? _vibrationLabel = null;
    [Setting] UiSlider? _soundSlider = null;
    [Setting] UiText? _soundLabel = null;
    [Setting] UiSlider? _musicSlider = null;
    [Setting] UiText? _musicLabel = null;
    [Setting] UiToggle? _fullscreenToggle = null;
    [Setting] UiText? _fullscreenLabel = null;
    [Setting] UiButton? _backButton = null;

    UIController? _uiController;

    /// <summary>The back button was clicked.</summary>
    public event Action? BackClicked;

    public UiElement Panel => Required(_panel, nameof(_panel));
    public UiToggle VibrationToggle => Required(_vibrationToggle, nameof(_vibrationToggle));
    public UiSlider SoundSlider => Required(_soundSlider, nameof(_soundSlider));
    public UiSlider MusicSlider => Required(_musicSlider, nameof(_musicSlider));
    public UiToggle FullscreenToggle => Required(_fullscreenToggle, nameof(_fullscreenToggle));
    public UiButton BackButton => Required(_backButton, nameof(_backButton));
    UiText VibrationLabel => Required(_vibrationLabel, nameof(_vibrationLabel));
    UiText SoundLabel => Required(_soundLabel, nameof(_soundLabel));
    UiText MusicLabel => Required(_musicLabel, nameof(_musicLabel));
    UiText FullscreenLabel => Required(_fullscreenLabel, nameof(_fullscreenLabel));

    protected override void OnSceneStart()
    {
        _uiController = UIController.Instance ?? throw new InvalidOperationException("the settings screen needs the scene's UIController");
        Panel.ActiveSelf = false;
        VibrationToggle.ValueChanged += OnVibrationChanged;
        SoundSlider.ValueChanged += value => StoreVolume(SoundManager.SoundVolume, value, SoundLabel, "Sound");
        MusicSlider.ValueChanged += value => StoreVolume(SoundManager.MusicVolume, value, MusicLabel, "Music");
        FullscreenToggle.ValueChanged += OnFullscreenChanged;
        BackButton.Clicked += () => BackClicked?.Invoke();
    }

    /// <summary>Shows the screen with every control at the stored or current choice.</summary>
    public void Open()
    {
        var settings = GameContext.Of(Scene).Settings;
        var hudSwitch = _uiController!.HapticBtn ?? throw new InvalidOperationException("the UIController has no _hapticBtn");
        VibrationToggle.SetIsOnWithoutNotify(hudSwitch.IsOn);
        ShowSwitch(VibrationToggle, VibrationLabel, hudSwitch.IsOn);
        ShowVolume(SoundSlider, SoundLabel, "Sound", Volume(settings.GetInt(SoundManager.SoundVolume, SoundManager.DefaultVolume)));
        ShowVolume(MusicSlider, MusicLabel, "Music", Volume(settings.GetInt(SoundManager.MusicVolume, SoundManager.DefaultVolume)));
        // The window's own key may have changed it since.
        bool fullscreen = GameContext.Of(Scene).Window.IsFullscreen;
        FullscreenToggle.SetIsOnWithoutNotify(fullscreen);
        ShowSwitch(FullscreenToggle, FullscreenLabel, fullscreen);
        Panel.ActiveSelf = true;
    }

    public void Close() => Panel.ActiveSelf = false;

    /// <summary>Asks the window for the stored fullscreen choice (at start-up).</summary>
    public void ApplyStoredFullscreen()
    {
        var context = GameContext.Of(Scene);
        if (context.Settings.GetInt(FullscreenKey, 0) == 1) context.Window.RequestFullscreen(true);
    }

    // Through the playing screen's switch, so that its icons, the stored value and the haptics facility follow.
    void OnVibrationChanged(bool isOn)
    {
        _uiController!.HapticBtn!.IsOn = isOn;
        ShowSwitch(VibrationToggle, VibrationLabel, isOn);
    }

    void OnFullscreenChanged(bool isOn)
    {
        var context = GameContext.Of(Scene);
        context.Settings.SetInt(FullscreenKey, isOn ? 1 : 0);
        context.Window.RequestFullscreen(isOn);
        ShowSwitch(FullscreenToggle, FullscreenLabel, isOn);
    }

    void StoreVolume(string key, float value, UiText label, string name)
    {
        int volume = (int)MathF.Round(value * 100f);
        var settings = GameContext.Of(Scene).Settings;
        // A drag reports every pixel; the store is written only when the whole number changes.
        if (settings.GetInt(key, -1) != volume) settings.SetInt(key, volume);
        label.Text = VolumeText(name, volume);
    }

    static void ShowVolume(UiSlider slider, UiText label, string name, int volume)
    {
        slider.SetValueWithoutNotify(volume / 100f);
        label.Text = VolumeText(name, volume);
    }

    static void ShowSwitch(UiToggle toggle, UiText label, bool isOn)
    {
        label.Text = isOn ? "On" : "Off";
        toggle.Colour = isOn ? SwitchOn : SwitchOff;
    }


    static int Volume(int stored) => Math.Clamp(stored, 0, 100);

    static string VolumeText(string name, int volume) => name + " " + volume.ToString(CultureInfo.InvariantCulture);

    T Required<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(SettingsScreen)} on '{Object.Name}' has no {field} set in the scene");
}
