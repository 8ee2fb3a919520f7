using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game;

/// <summary>
/// Chooses the layout of a level index: a fixed entry when set, the failed layout again on a retry, the designed
/// levels in order, and after them entries drawn from the repeat range, never the same one twice in a row.
/// </summary>
public sealed class LevelDataProvider : SceneComponent
{
    public const int FixedLevelOff = -1;
    const int NoPreviousEntry = -5;

    // The scene's levels list fills it; it stays a setting so that a scene which sets it anyway is told so,
    // not that no such field exists.
    [Setting] List<LevelData> _levelData = new();
    [Setting] int _repeateStartingLevelIndex;
    [Setting] int _fixedLevelIndex = FixedLevelOff;
    int _previousRandomIndex = NoPreviousEntry;

    /// <summary>The designed levels in play order.</summary>
    public List<LevelData> Levels
    {
        get => _levelData;
        set => _levelData = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int RepeatStartingLevelIndex
    {
        get => _repeateStartingLevelIndex;
        set => _repeateStartingLevelIndex = value;
    }

    public int FixedLevelIndex
    {
        get => _fixedLevelIndex;
        set => _fixedLevelIndex = value;
    }

    /// <summary>The entry chosen by the last designed-order or repeat pick; -5 before any.</summary>
    public int PreviousRandomIndex => _previousRandomIndex;

    public LevelData GetLevelData(int index, bool hasFailed) => _levelData[GetLevelEntry(index, hasFailed)];

    /// <summary>The list entry that <see cref="GetLevelData"/> returns for a level index.</summary>
    public int GetLevelEntry(int index, bool hasFailed)
    {
        int n = _levelData.Count;
        if (n == 0) throw new InvalidOperationException($"{nameof(LevelDataProvider)} on '{Object.Name}' has no levels");

        // A fixed index outside 0..N-1 (below -1 as well as N or more) counts as off.
        if (_fixedLevelIndex >= 0 && _fixedLevelIndex < n) return _fixedLevelIndex;

        // Entry 0 never counts as a retry: in the designed order rule 3 gives it again anyway.
        if (hasFailed && _previousRandomIndex > 0 && _previousRandomIndex < n) return _previousRandomIndex;

        if (index >= 0 && index < n)
        {
            _previousRandomIndex = index;
            return index;
        }

        _previousRandomIndex = DrawRepeatEntry(n);
        return _previousRandomIndex;
    }

    /// <summary>
    /// A uniform draw from the repeat range other than the previous entry. A start outside the list is clamped
    /// into it; a range of one entry gives that entry, even when it was the previous one.
    /// </summary>
    int DrawRepeatEntry(int n)
    {
        int start = Math.Clamp(_repeateStartingLevelIndex, 0, n - 1);
        int candidates = n - start;
        bool previousInRange = _previousRandomIndex >= start && _previousRandomIndex < n;
        if (candidates == 1) return start;
        if (!previousInRange) return Random.NextInt(start, n);

        // Draw among the others and step over the previous entry: same odds as re-drawing, and always finishes.
        int r = Random.NextInt(start, n - 1);
        return r >= _previousRandomIndex ? r + 1 : r;
    }
}
