namespace SketchSquad.Game.Camera;

/// <summary>One game event, by the name it is recorded under, and the stress it gives.</summary>
public struct ShakeBinding
{
    public string gameEvent;
    public TraumaSize trauma;
}
