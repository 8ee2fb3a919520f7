namespace SketchSquad.Host.Bot;

/// <summary>What a soldier died of, judged by the hazard nearest to where it died.</summary>
public enum DeathCause
{
    Fence,
    Obstacle,
    Divider,
    Enemy,
    Fall,
    /// <summary>No hazard near: a rule the bot does not know, or a body pushed far from what killed it.</summary>
    Other,
}
