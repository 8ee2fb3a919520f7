using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether the debug view draws the bodies; off leaves <see cref="DebugBodies"/> empty.</summary>
    public bool DebugDrawEnabled { get; set; } = true;

    /// <summary>The bodies with their shapes and poses as the last step left them, for the debug view.</summary>
    public IReadOnlyList<DebugBody> DebugBodies
    {
        get
        {
            if (DebugDrawEnabled) _space.CollectDebugBodies(_debugBodies);
            else _debugBodies.Clear();
            return _debugBodies;
        }
    }
}
