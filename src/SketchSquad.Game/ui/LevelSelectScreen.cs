using System.Globalization;
using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>
/// The level select: one button per designed level, in play order, with its best result; the levels beyond the
/// furthest one reached are locked. The buttons are made here, since their number follows the level list.
/// </summary>
public sealed class LevelSelectScreen : SceneComponent
{
    const int Columns = 2;
    const float ButtonWidth = 220f;
    const float ButtonHeight = 104f;
    const float Gap = 20f;

    static readonly Rgba Unlocked = new(0x30, 0xb0, 0x50);
    static readonly Rgba Locked = new(0x5c, 0x63, 0x70);
    static readonly Rgba Caption = Rgba.White;
    static readonly Rgba Detail = new(255, 255, 255, 0xc0);

    [Setting] UiElement? _panel = null;
    [Setting] UiElement? _levelList = null;
    [Setting] UiButton? _backButton = null;

    readonly List<UiButton> _buttons = new();
    readonly List<UiText> _details = new();

    /// <summary>A level's button was clicked; the 0-based level index.</summary>
    public event Action<int>? LevelChosen;

    public event Action? BackClicked;

    public UiElement Panel => Required(_panel, nameof(_panel));
    public UiButton BackButton => Required(_backButton, nameof(_backButton));

    /// <summary>The level buttons, in play order; made when the screen first opens.</summary>
    public IReadOnlyList<UiButton> LevelButtons => _buttons;

    protected override void OnSceneStart()
    {
        Panel.ActiveSelf = false;
        BackButton.Clicked += () => BackClicked?.Invoke();
    }

    /// <summary>Shows the first <paramref name="levelCount"/> levels with what <paramref name="records"/> holds.</summary>
    public void Open(int levelCount, LevelRecords records)
    {
        while (_buttons.Count < levelCount) AddButton(_buttons.Count);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            button.ActiveSelf = i < levelCount;
            bool unlocked = records.IsUnlocked(i);
            button.Interactable = unlocked;
            button.Colour = unlocked ? Unlocked : Locked;
            _details[i].Text = !unlocked ? "Locked"
                : records.HasBest(i) ? "Best: " + records.Best(i).ToString(CultureInfo.InvariantCulture)
                : "Not won yet";
        }
        Panel.ActiveSelf = true;
    }

    public void Close() => Panel.ActiveSelf = false;

    void AddButton(int index)
    {
        var list = Required(_levelList, nameof(_levelList));
        int column = index % Columns, row = index / Columns;
        float x = (column - (Columns - 1) / 2f) * (ButtonWidth + Gap);
        float y = row * (ButtonHeight + Gap) + ButtonHeight / 2f;
        var button = list.Add(new UiButton("Level" + (index + 1).ToString(CultureInfo.InvariantCulture)));
        button.Place(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(ButtonWidth, ButtonHeight));
        var caption = button.Add(new UiText("Caption") { Text = "Level " + (index + 1).ToString(CultureInfo.InvariantCulture), FontSize = 32, Colour = Caption, CatchesPointer = false });
        caption.Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(ButtonWidth - 16, 40));
        var detail = button.Add(new UiText("Best") { FontSize = 22, Colour = Detail, CatchesPointer = false });
        detail.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(ButtonWidth - 16, 30));
        int level = index;
        button.Clicked += () => LevelChosen?.Invoke(level);
        _buttons.Add(button);
        _details.Add(detail);
    }

    T Required<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(LevelSelectScreen)} on '{Object.Name}' has no {field} set in the scene");
}
