using System.Numerics;
using SketchSquad.Game.UI;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.UI;

/// <summary>The overlay a test game needs, laid out on the game's UI root, and the controller wired to it.</summary>
public sealed class OverlayFixture
{
    public OverlayFixture(GameContext context)
    {
        var root = context.Ui;
        Hud = root.Add(new UiPanel("Hud") { CatchesPointer = false });
        Hud.Stretch();
        Text = Hud.Add(new UiText("LevelText"));
        Slider = Hud.Add(new UiSlider("LevelSlider") { Interactable = false });
        SoldierCount = Hud.Add(new UiText("SoldierCount"));
        HapticToggle = Hud.Add(new UiToggle("HapticButton"));
        HapticToggle.Place(new Vector2(1, 0), new Vector2(-60, 60), new Vector2(80, 80));
        HapticOn = HapticToggle.Add(new UiPanel("On"));
        HapticOff = HapticToggle.Add(new UiPanel("Off"));
        Tutorial = Hud.Add(new UiText("Tutorial") { Text = "Hold and drag to draw soldiers", CatchesPointer = false });
        // The frame covers the lower half of the screen.
        InputFrame = root.Add(new UiPanel("InputFrame") { Tag = "InputFrame" });
        InputFrame.AnchorMin = new Vector2(0, 0.5f);
        InputFrame.AnchorMax = new Vector2(1, 1);
        GameOver = root.Add(new UiPanel("GameOver") { ActiveSelf = false });
        GameOver.Stretch();
        Replay = GameOver.Add(new UiButton("Replay"));
        Replay.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        LevelUp = root.Add(new UiPanel("LevelUp") { ActiveSelf = false });
        LevelUp.Stretch();
        NextLevel = LevelUp.Add(new UiButton("NextLevel"));
        NextLevel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
    }

    public UiPanel Hud { get; }
    public UiText Text { get; }
    public UiSlider Slider { get; }
    public UiText SoldierCount { get; }
    public UiToggle HapticToggle { get; }
    public UiPanel HapticOn { get; }
    public UiPanel HapticOff { get; }
    public UiText Tutorial { get; }
    public UiPanel InputFrame { get; }
    public UiPanel GameOver { get; }
    public UiButton Replay { get; }
    public UiPanel LevelUp { get; }
    public UiButton NextLevel { get; }

    /// <summary>Adds the progress bar and the controller to a new object; the controller's creation step runs now.</summary>
    public UIController AddController(GameContext context)
    {
        var ui = context.Scene.Create("UI");
        var progress = ui.Add(new LevelProgressController { LevelSlider = Slider, LevelText = Text });
        return ui.Add(new UIController
        {
            LevelProgressController = progress,
            HudPanel = Hud,
            LevelUpPanel = LevelUp,
            GameOverPanel = GameOver,
            TutorialPanel = Tutorial,
            InputFrame = InputFrame,
            HapticBtn = HapticToggle,
            HapticOn = HapticOn,
            HapticOff = HapticOff,
            SoldierCountText = SoldierCount,
            ReplayButton = Replay,
            NextLevelButton = NextLevel,
        });
    }
}
