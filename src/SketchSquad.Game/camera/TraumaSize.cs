namespace SketchSquad.Game.Camera;

/// <summary>The three stresses a shakeable object offers.</summary>
public enum TraumaSize
{
    Small,
    Middle,
    Big,
}
