using System.Globalization;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Input;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>
/// The game logic's one way into the overlay: popups, tutorial hint, draw-zone frame, soldier count, level caption
/// and bar, the two popup buttons and the haptics switch.
/// </summary>
public sealed class UIController : SingletonMB<UIController>
{
    [Setting] LevelProgressController? _levelProgressController;
    [Setting] UiElement? _hudPanel;
    [Setting] UiElement? _levelUpPanel;
    [Setting] UiElement? _gameOverPanel;
    [Setting] UiElement? _tutorialPanel;
    [Setting] UiElement? _inputFrame;
    [Setting] UiToggle? _hapticBtn;
    [Setting] UiElement? _hapticOn;
    [Setting] UiElement? _hapticOff;
    [Setting] UiText? _soldierCountText;

    // The buttons whose clicks reach the two handlers: the replay button on the game-over popup, the next-level
    // button on the level-up popup.
    [Setting] UiButton? _replayButton;
    [Setting] UiButton? _nextLevelButton;

    int _shownSoldierCount = -1;
    string? _shownSoldierText;

    public event Action? ReplaBtnClickedEvent;
    public event Action? NextLevelBtnClickedEvent;

    public LevelProgressController? LevelProgressController { get => _levelProgressController; set => _levelProgressController = value; }
    public UiElement? HudPanel { get => _hudPanel; set => _hudPanel = value; }
    public UiElement? LevelUpPanel { get => _levelUpPanel; set => _levelUpPanel = value; }
    public UiElement? GameOverPanel { get => _gameOverPanel; set => _gameOverPanel = value; }
    public UiElement? TutorialPanel { get => _tutorialPanel; set => _tutorialPanel = value; }
    public UiElement? InputFrame { get => _inputFrame; set => _inputFrame = value; }
    public UiToggle? HapticBtn { get => _hapticBtn; set => _hapticBtn = value; }
    public UiElement? HapticOn { get => _hapticOn; set => _hapticOn = value; }
    public UiElement? HapticOff { get => _hapticOff; set => _hapticOff = value; }
    public UiText? SoldierCountText { get => _soldierCountText; set => _soldierCountText = value; }
    public UiButton? ReplayButton { get => _replayButton; set => _replayButton = value; }
    public UiButton? NextLevelButton { get => _nextLevelButton; set => _nextLevelButton = value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        var toggle = Required(_hapticBtn, nameof(_hapticBtn));
        var settings = Context.Settings;
        // Set before the listener exists, so it raises nothing.
        toggle.SetIsOnWithoutNotify(settings.GetInt(VibrationManager.IsVibrationOn, 1) == 1);
        toggle.ValueChanged += OnHaptickBtnClicked;
        if (_replayButton is not null) _replayButton.Clicked += OnReplayBtnClick;
        if (_nextLevelButton is not null) _nextLevelButton.Clicked += OnNextLevelBtnClick;
        // Icons, stored value and facility agree from the first frame.
        OnHaptickBtnClicked(toggle.IsOn);
    }

    protected override void OnDestroySpecific()
    {
        if (_hapticBtn is not null) _hapticBtn.ValueChanged -= OnHaptickBtnClicked;
        if (_replayButton is not null) _replayButton.Clicked -= OnReplayBtnClick;
        if (_nextLevelButton is not null) _nextLevelButton.Clicked -= OnNextLevelBtnClick;
    }

    /// <summary>Follows the count on the label once the squad has reached its soldier limit.</summary>
    public const string FullSquadMark = " max";

    public void SetInputEnabled(bool isEnabled) => Required(_inputFrame, nameof(_inputFrame)).ActiveSelf = isEnabled;

    /// <summary>Plain decimal digits: no group separators, no leading zeros.</summary>
    public void SetSoldierTextCount(int soldierCount)
    {
        var label = Required(_soldierCountText, nameof(_soldierCountText));
        // Called every other frame: a new text only when the number changed.
        if (soldierCount == _shownSoldierCount && label.Text == _shownSoldierText) return;
        _shownSoldierCount = soldierCount;
        string text = soldierCount.ToString(CultureInfo.InvariantCulture);
        // A full squad says so: more drawing or gates add nobody.
        if (SoldierSpawner.Instance is { } spawner && soldierCount >= spawner.SoldierLimit) text += FullSquadMark;
        label.Text = _shownSoldierText = text;
    }

    public void ShowGameOver() => Required(_gameOverPanel, nameof(_gameOverPanel)).ActiveSelf = true;

    public void ShowLevelUp()
    {
        Required(_gameOverPanel, nameof(_gameOverPanel)).ActiveSelf = false;
        Required(_levelUpPanel, nameof(_levelUpPanel)).ActiveSelf = true;
    }

    public void OnReplayBtnClick()
    {
        DisableAllPopups();
        Context.Events.Record(nameof(ReplaBtnClickedEvent));
        ReplaBtnClickedEvent?.Invoke();
    }

    public void OnNextLevelBtnClick()
    {
        DisableAllPopups();
        Context.Events.Record(nameof(NextLevelBtnClickedEvent));
        NextLevelBtnClickedEvent?.Invoke();
    }

    public void ShowTutorial() => Required(_tutorialPanel, nameof(_tutorialPanel)).ActiveSelf = true;

    public void HideTutorial() => Required(_tutorialPanel, nameof(_tutorialPanel)).ActiveSelf = false;

    public void SetLevelProgress(float progress) =>
        Required(_levelProgressController, nameof(_levelProgressController)).SetProgress(progress);

    /// <summary>Callers pass the 1-based level number.</summary>
    public void SetLevel(int levelIndex) =>
        Required(_levelProgressController, nameof(_levelProgressController)).SetLevelIndex(levelIndex);

    internal void DisableAllPopups()
    {
        Required(_gameOverPanel, nameof(_gameOverPanel)).ActiveSelf = false;
        Required(_levelUpPanel, nameof(_levelUpPanel)).ActiveSelf = false;
    }

    internal void OnHaptickBtnClicked(bool isOn)
    {
        Required(_hapticOn, nameof(_hapticOn)).ActiveSelf = isOn;
        Required(_hapticOff, nameof(_hapticOff)).ActiveSelf = !isOn;
        VibrationManager.OnHapticStateChanged(isOn);
    }

    GameContext Context => GameContext.Of(Scene);

    T Required<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(UIController)} on '{Object.Name}' has no {field} set in the scene");
}
