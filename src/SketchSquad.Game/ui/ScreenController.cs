using System.Globalization;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>
/// The screens around the levels: title, level select, pause menu, settings, the results on the two popups and
/// the screen after the last designed level. It decides which screen shows and what each button does; the level
/// itself stays with the managers. While a screen shows, the draw zone is hidden, so a click on a screen never
/// starts the level or places a soldier; the pause menu also stops game time.
/// </summary>
public sealed class ScreenController : SceneComponent
{
    [Setting] SettingsScreen? _settingsScreen = null;
    [Setting] LevelSelectScreen? _levelSelectScreen = null;

    [Setting] UiElement? _titleScreen = null;
    [Setting] UiText? _continueCaption = null;
    [Setting] UiButton? _continueButton = null;
    [Setting] UiButton? _levelSelectButton = null;
    [Setting] UiButton? _titleSettingsButton = null;
    [Setting] UiButton? _quitButton = null;

    [Setting] UiButton? _pauseButton = null;
    [Setting] UiElement? _pauseScreen = null;
    [Setting] UiButton? _resumeButton = null;
    [Setting] UiButton? _restartButton = null;
    [Setting] UiButton? _pauseSettingsButton = null;
    [Setting] UiButton? _quitToTitleButton = null;

    [Setting] UiElement? _finishedScreen = null;
    [Setting] UiText? _finishedResult = null;
    [Setting] UiButton? _keepPlayingButton = null;
    [Setting] UiButton? _finishedTitleButton = null;

    [Setting] UiText? _levelUpResult = null;
    [Setting] UiText? _gameOverResult = null;

    GameContext? _context;
    LevelManager? _levelManager;
    UIController? _uiController;
    GameManager? _gameManager;
    CameraMover? _cameraMover;
    LevelRecords? _records;
    Screen _screen;
    Screen _settingsReturn;
    bool _frameWasActive;
    bool _hintWasActive;
    float _resumeTimeScale = 1f;

    public enum Screen
    {
        None,
        Title,
        LevelSelect,
        Settings,
        Pause,
        Finished,
    }

    /// <summary>The screen now showing; <see cref="Screen.None"/> while a level is played or a popup shows.</summary>
    public Screen Current => _screen;

    LevelRecords Records => _records ?? throw new InvalidOperationException("the screens have not started yet");

    protected override void OnSceneStart()
    {
        _context = GameContext.Of(Scene);
        _records = new LevelRecords(_context.Settings);
        _levelManager = LevelManager.Instance ?? throw Missing(nameof(LevelManager));
        _uiController = UIController.Instance ?? throw Missing(nameof(UIController));
        _gameManager = GameManager.Instance ?? throw Missing(nameof(GameManager));
        _cameraMover = CameraMover.Instance ?? throw Missing(nameof(CameraMover));
        // After the game manager's own subscriptions, so the popups are up when their results are written.
        _levelManager.LevelUpEvent += OnLevelUp;
        _levelManager.LevelFailEvent += OnLevelFailed;

        Bind(_continueButton, nameof(_continueButton), Continue);
        Bind(_levelSelectButton, nameof(_levelSelectButton), OpenLevelSelect);
        Bind(_titleSettingsButton, nameof(_titleSettingsButton), OpenSettings);
        Bind(_quitButton, nameof(_quitButton), _context.Window.RequestQuit);
        Bind(_pauseButton, nameof(_pauseButton), OnPauseKey);
        Bind(_resumeButton, nameof(_resumeButton), Resume);
        Bind(_restartButton, nameof(_restartButton), Restart);
        Bind(_pauseSettingsButton, nameof(_pauseSettingsButton), OpenSettings);
        Bind(_quitToTitleButton, nameof(_quitToTitleButton), QuitToTitle);
        Bind(_keepPlayingButton, nameof(_keepPlayingButton), KeepPlaying);
        Bind(_finishedTitleButton, nameof(_finishedTitleButton), FinishedToTitle);
        SettingsScreen.BackClicked += CloseSettings;
        LevelSelect.BackClicked += ShowTitle;
        LevelSelect.LevelChosen += PlayChosenLevel;

        Required(_titleScreen, nameof(_titleScreen)).ActiveSelf = false;
        Required(_pauseScreen, nameof(_pauseScreen)).ActiveSelf = false;
        Required(_finishedScreen, nameof(_finishedScreen)).ActiveSelf = false;
        // Scripted and headless runs play as they always have: no title, no pause button to hit by chance.
        Required(_pauseButton, nameof(_pauseButton)).ActiveSelf = _context.StartsOnTitle;
        // The window pauses a script itself, holding it in step with its headless run.
        Enabled = _context.StartsOnTitle;
        if (!_context.StartsOnTitle) return;
        SettingsScreen.ApplyStoredFullscreen();
        ShowTitle();
    }

    protected override void OnFrameStep()
    {
        if (_context!.Window.TakePausePress()) OnPauseKey();
    }

    /// <summary>The pause key: pauses a level in play, and steps back out of the menus.</summary>
    public void OnPauseKey()
    {
        switch (_screen)
        {
            case Screen.None when IsPlaying: Pause(); break;
            case Screen.Pause: Resume(); break;
            case Screen.Settings: CloseSettings(); break;
            case Screen.LevelSelect: ShowTitle(); break;
        }
    }

    // No popup is up: the level waits for its start press or is being played.
    bool IsPlaying => !Popup(_uiController!.GameOverPanel).ActiveSelf && !Popup(_uiController.LevelUpPanel).ActiveSelf;

    static UiElement Popup(UiElement? panel) => panel ?? throw new InvalidOperationException("the UIController has no popup panels set");

    public void ShowTitle()
    {
        int index = _levelManager!.CurrentLevelIndex;
        Required(_continueCaption, nameof(_continueCaption)).Text = (index == 0 ? "Start at level " : "Continue at level ") + (index + 1).ToString(CultureInfo.InvariantCulture);
        LevelSelect.Close();
        Show(Screen.Title);
    }

    void Continue() => Show(Screen.None);

    void OpenLevelSelect()
    {
        LevelSelect.Open(DesignedLevels, Records);
        Show(Screen.LevelSelect);
    }

    void PlayChosenLevel(int levelIndex)
    {
        LevelSelect.Close();
        Reload(() => _levelManager!.PlayLevel(levelIndex));
        Show(Screen.None);
    }

    void OpenSettings()
    {
        _settingsReturn = _screen;
        SettingsScreen.Open();
        Show(Screen.Settings);
    }

    void CloseSettings()
    {
        SettingsScreen.Close();
        Show(_settingsReturn);
    }

    void Pause()
    {
        _resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Show(Screen.Pause);
    }

    void Resume()
    {
        Time.TimeScale = _resumeTimeScale;
        Show(Screen.None);
    }

    void Restart()
    {
        Time.TimeScale = _resumeTimeScale;
        Reload(() => _levelManager!.LoadCurrentLevel(false));
        Show(Screen.None);
    }

    void QuitToTitle()
    {
        Time.TimeScale = _resumeTimeScale;
        Reload(() => _levelManager!.LoadCurrentLevel(false));
        ShowTitle();
    }

    // On to the repeat phase, as the level-up popup's button would.
    void KeepPlaying()
    {
        Show(Screen.None);
        _uiController!.OnNextLevelBtnClick();
    }

    void FinishedToTitle()
    {
        Show(Screen.None);
        _uiController!.OnNextLevelBtnClick();
        ShowTitle();
    }

    /// <summary>
    /// A fresh attempt at a level in whatever state the last one was left: nothing started, the rig at rest, no
    /// popup, the hint up. The state goes back to waiting, or the counter would judge the emptied level at once
    /// (lost while started, won on the way to the castle).
    /// </summary>
    void Reload(Action load)
    {
        _gameManager!.CurrentGameState = GameState.Waiting;
        _gameManager.Enabled = true;
        _cameraMover!.Enabled = false;
        _uiController!.DisableAllPopups();
        _uiController.ShowTutorial();
        load();
        _uiController.SetLevel(_levelManager!.GetCurrentLevelValue());
        _uiController.SetLevelProgress(0);
        // The load shows the draw zone and the hint again; they stay hidden while a screen is up.
        if (_screen != Screen.None)
        {
            _frameWasActive = true;
            InputFrame.ActiveSelf = false;
            _hintWasActive = true;
            _uiController.HideTutorial();
        }
    }

    void OnLevelUp(int levelIndex)
    {
        int saved = _levelManager!.LastFinishedSoldierCount;
        bool newBest = Records.RecordWin(levelIndex, saved);
        string result = Result(saved, Records.Best(levelIndex), newBest);
        Required(_levelUpResult, nameof(_levelUpResult)).Text = result;
        if (levelIndex != DesignedLevels - 1) return;
        // The last designed level: said over the level-up popup, before the levels start coming back in random
        // order; its buttons go on as the popup's would.
        Required(_finishedResult, nameof(_finishedResult)).Text = result;
        Show(Screen.Finished);
    }

    void OnLevelFailed(int levelIndex)
    {
        var text = Required(_gameOverResult, nameof(_gameOverResult));
        text.Text = Records.HasBest(levelIndex) ? "Best: " + Records.Best(levelIndex).ToString(CultureInfo.InvariantCulture) + " soldiers" : "Not won yet";
    }

    public static string Result(int saved, int best, bool newBest) =>
        "Soldiers saved: " + saved.ToString(CultureInfo.InvariantCulture)
        + (newBest ? " · New best!" : " · Best: " + best.ToString(CultureInfo.InvariantCulture));

    void Show(Screen screen)
    {
        Required(_titleScreen, nameof(_titleScreen)).ActiveSelf = screen == Screen.Title;
        Required(_pauseScreen, nameof(_pauseScreen)).ActiveSelf = screen == Screen.Pause;
        Required(_finishedScreen, nameof(_finishedScreen)).ActiveSelf = screen == Screen.Finished;
        if (screen != Screen.LevelSelect) LevelSelect.Close();
        if (screen != Screen.Settings) SettingsScreen.Close();
        Required(_pauseButton, nameof(_pauseButton)).ActiveSelf = screen == Screen.None && _context!.StartsOnTitle;

        // The draw zone and the hint under a screen would be drawn through it and read as part of it.
        var frame = InputFrame;
        var hint = _uiController!.TutorialPanel;
        if (_screen == Screen.None && screen != Screen.None)
        {
            _frameWasActive = frame.ActiveSelf;
            frame.ActiveSelf = false;
            _hintWasActive = hint?.ActiveSelf ?? false;
            if (hint is not null) hint.ActiveSelf = false;
        }
        else if (_screen != Screen.None && screen == Screen.None)
        {
            frame.ActiveSelf = _frameWasActive;
            if (hint is not null) hint.ActiveSelf = _hintWasActive;
        }
        _screen = screen;
    }

    int DesignedLevels => _levelManager!.LevelDataProvider!.Levels.Count;

    UiElement InputFrame => _uiController!.InputFrame ?? throw new InvalidOperationException("the UIController has no _inputFrame");
    SettingsScreen SettingsScreen => Required(_settingsScreen, nameof(_settingsScreen));
    LevelSelectScreen LevelSelect => Required(_levelSelectScreen, nameof(_levelSelectScreen));

    void Bind(UiButton? button, string field, Action handler) => Required(button, field).Clicked += handler;

    T Required<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(ScreenController)} on '{Object.Name}' has no {field} set in the scene");

    static InvalidOperationException Missing(string manager) => new($"the scene has no {manager}; the screens need one");
}
