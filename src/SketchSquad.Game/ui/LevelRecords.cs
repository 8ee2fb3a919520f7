using System.Globalization;
using SketchSquad.Runtime.Settings;

namespace SketchSquad.Game.UI;

/// <summary>
/// The player's records in the settings store: the furthest level reached (which the level select unlocks up to)
/// and the most soldiers saved in each level. The current level alone cannot say how far the player got: replaying
/// an earlier level and winning it stores the level after that one.
/// </summary>
public sealed class LevelRecords(SettingsStore settings)
{
    /// <summary>The 0-based index of the furthest level the player may play.</summary>
    public const string ReachedLevelKey = "ReachedLevel";

    /// <summary>Followed by the 0-based level index: the most soldiers that reached the finish of that level.</summary>
    public const string BestPrefix = "BestSoldiers";

    // Stored values are the player's file: read within the level manager's bounds, as it reads its own.
    public int ReachedLevel =>
        Math.Clamp(Math.Max(settings.GetInt(ReachedLevelKey, 0), settings.GetInt(LevelManager.CurrentLevelKey, 0)), 0, LevelManager.MaxLevelIndex);

    public bool IsUnlocked(int levelIndex) => levelIndex <= ReachedLevel;

    /// <summary>The best result of a level; 0 when it was never won.</summary>
    public int Best(int levelIndex) => settings.GetInt(BestKey(levelIndex), 0);

    public bool HasBest(int levelIndex) => settings.Has(BestKey(levelIndex));

    /// <summary>Stores a win of <paramref name="saved"/> soldiers; whether it beat the best so far.</summary>
    public bool RecordWin(int levelIndex, int saved)
    {
        int next = Math.Min(levelIndex + 1, LevelManager.MaxLevelIndex);
        if (next > settings.GetInt(ReachedLevelKey, 0)) settings.SetInt(ReachedLevelKey, next);
        bool beaten = !HasBest(levelIndex) || saved > Best(levelIndex);
        if (beaten) settings.SetInt(BestKey(levelIndex), saved);
        return beaten;
    }

    public static string BestKey(int levelIndex) => BestPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);
}
