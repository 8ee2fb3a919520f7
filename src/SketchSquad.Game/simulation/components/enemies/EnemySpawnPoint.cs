namespace SketchSquad.Game.Simulation.Components;

/// <summary>A spawn point for a grid of enemies.</summary>
public struct EnemySpawnPoint
{
    /// <summary>Columns, along world x.</summary>
    public int width;
    /// <summary>Rows, along world z.</summary>
    public int height;
    /// <summary>Spacing between neighbours in metres.</summary>
    public float radius;

    public EnemySpawnPoint(int width, int height, float radius)
    {
        this.width = width;
        this.height = height;
        this.radius = radius;
    }
}
