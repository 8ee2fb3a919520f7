namespace SketchSquad.Game.Simulation.Components;

/// <summary>An enemy giving up once the run is over: it stands a moment, then leaps off the track to one side.</summary>
public struct EnemyRetreat
{
    /// <summary>Seconds since it gave up, counted in fixed time steps.</summary>
    public float elapsedTime;
    /// <summary>Seconds it stands before it runs, so a block does not bolt in step.</summary>
    public float delay;
    /// <summary>The side it runs to along world x: −1 or +1.</summary>
    public float side;
    public bool hasLeapt;

    public EnemyRetreat(float delay, float side)
    {
        this.delay = delay;
        this.side = side;
    }
}
