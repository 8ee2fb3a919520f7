namespace SketchSquad.Game.Simulation.Components;

/// <summary>The soldier's own forward speed, and whether it has left the stroke being drawn. Present only while the movement system drives it.</summary>
public struct MovementSpeed
{
    /// <summary>Forward speed in metres per second, used outside the holding circle.</summary>
    public float value;
    /// <summary>False while the soldier belongs to the stroke the player is drawing; true once released.</summary>
    public bool hasBeenInstantiated;

    public MovementSpeed(float value, bool hasBeenInstantiated)
    {
        this.value = value;
        this.hasBeenInstantiated = hasBeenInstantiated;
    }
}
