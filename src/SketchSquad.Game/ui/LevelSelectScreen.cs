using System.Globalization;
using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>
/// The level select: one button per designed level, in play order, with its best result; the levels beyond the
/// furthest one reached are locked. The buttons are made here, since their number follows the level list, and
/// shown a page at a time, opening on the page of the furthest level reached.
/// </summary>
public sealed class LevelSelectScreen : SceneComponent
{
    const int Columns = 2;
    // Four rows of buttons and the page row fill the list's share of a portrait screen.
    const int Rows = 4;
    const int PageSize = Columns * Rows;
    const float PageButtonWidth = 150f;
    const float PageButtonHeight = 64f;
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
    UiButton? _previousPage;
    UiButton? _nextPage;
    UiText? _pageCaption;
    int _levelCount;

    /// <summary>A level's button was clicked; the 0-based level index.</summary>
    public event Action<int>? LevelChosen;

    public event Action? BackClicked;

    public UiElement Panel => Required(_panel, nameof(_panel));
    public UiButton BackButton => Required(_backButton, nameof(_backButton));

    /// <summary>The level buttons, in play order; made when the screen first opens.</summary>
    public IReadOnlyList<UiButton> LevelButtons => _buttons;

    /// <summary>The page shown, from 0; the buttons of other pages are hidden.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (_levelCount + PageSize - 1) / PageSize);

    public UiButton PreviousPageButton => _previousPage ?? throw new InvalidOperationException("the level select has not been opened yet");

    public UiButton NextPageButton => _nextPage ?? throw new InvalidOperationException("the level select has not been opened yet");

    protected override void OnSceneStart()
    {
        Panel.ActiveSelf = false;
        BackButton.Clicked += () => BackClicked?.Invoke();
    }

    /// <summary>Shows the first <paramref name="levelCount"/> levels with what <paramref name="records"/> holds.</summary>
    public void Open(int levelCount, LevelRecords records)
    {
        if (_previousPage is null) AddPageRow();
        _levelCount = levelCount;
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
        ShowPage(Math.Min(records.ReachedLevel, Math.Max(0, levelCount - 1)) / PageSize);
        Panel.ActiveSelf = true;
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].ActiveSelf = i < _levelCount && i / PageSize == Page;
        bool paged = PageCount > 1;
        PreviousPageButton.ActiveSelf = paged;
        NextPageButton.ActiveSelf = paged;
        PreviousPageButton.Interactable = Page > 0;
        NextPageButton.Interactable = Page < PageCount - 1;
        _pageCaption!.ActiveSelf = paged;
        _pageCaption.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    public void Close() => Panel.ActiveSelf = false;

    void AddButton(int index)
    {
        var list = Required(_levelList, nameof(_levelList));
        int column = index % Columns, row = index % PageSize / Columns;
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

    void AddPageRow()
    {
        var list = Required(_levelList, nameof(_levelList));
        float y = Rows * (ButtonHeight + Gap) + PageButtonHeight / 2f;
        float x = ButtonWidth / 2f + Gap / 2f + (ButtonWidth - PageButtonWidth) / 2f;
        _previousPage = PageButton(list, "PreviousPage", "Previous", -x, y);
        _nextPage = PageButton(list, "NextPage", "Next", x, y);
        _previousPage.Clicked += () => ShowPage(Page - 1);
        _nextPage.Clicked += () => ShowPage(Page + 1);
        _pageCaption = list.Add(new UiText("PageCaption") { FontSize = 26, Colour = Detail, CatchesPointer = false });
        _pageCaption.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(100, PageButtonHeight));
    }

    static UiButton PageButton(UiElement list, string name, string label, float x, float y)
    {
        var button = list.Add(new UiButton(name) { Colour = Locked });
        button.Place(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(PageButtonWidth, PageButtonHeight));
        var text = button.Add(new UiText("Label") { Text = label, FontSize = 24, Colour = Caption, CatchesPointer = false });
        text.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageButtonWidth - 12, PageButtonHeight - 8));
        return button;
    }

    T Required<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(LevelSelectScreen)} on '{Object.Name}' has no {field} set in the scene");
}
