
namespace SketchSquad.Game;

/// <summary>Holds how fast a fence sinks when soldiers run into it.</summary>
public sealed class FenceHitManager : SingletonMB<FenceHitManager>
{
    /// <summary>Metres per second; each hit lowers the fence by this times the fixed step.</summary>
    public float fenceMoveSpeed = 6f;
}
