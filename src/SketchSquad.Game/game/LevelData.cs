namespace SketchSquad.Game;

/// <summary>One designed level: the layout template, whose root carries the level's environment.</summary>
public sealed class LevelData
{
    public LevelEnvironment? levelEnvironment;

    public LevelData() { }

    public LevelData(LevelEnvironment? levelEnvironment) => this.levelEnvironment = levelEnvironment;
}
