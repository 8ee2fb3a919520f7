using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Util;

/// <summary>Runs a test's callback in its per-frame step, so that calls happen inside a frame as the game makes them.</summary>
sealed class FrameHook : SceneComponent
{
    public Action<int>? OnFrame;

    protected override void OnFrameStep() => OnFrame?.Invoke(Time.FrameCount);
}
