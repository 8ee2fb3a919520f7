namespace SketchSquad.Runtime.Sound;

/// <summary>The sound effects the game asks for; the music loop is not one of them.</summary>
public enum SoundKind
{
    Spawn,
    Gate,
    Fight,
    Death,
    FenceHit,
    Win,
    Lose,
    Button,
    // A soldier counted into the castle.
    Tick,
}
