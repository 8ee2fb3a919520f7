namespace SketchSquad.Game;

/// <summary>The look of a level's world (sky, ground, track and the props beside it), chosen in its layout file.</summary>
public enum LevelTheme { Meadow, Desert, Snow, Dusk }
