using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Tests.Scene;

/// <summary>Logs every step it receives as "label:step@frame" into a shared list.</summary>
public class Recorder : SceneComponent
{
    public List<string> Log = new();
    public string Label = "r";

    void Write(string step) => Log.Add($"{Label}:{step}@{Time.FrameCount}");

    protected override void OnCreated() => Write("created");
    protected override void OnSceneStart() => Write("start");
    protected override void OnFixedStep() => Write("fixed");
    protected override void OnFrameStep() => Write("frame");
    protected override void OnAfterStep() => Write("after");
    protected override void OnDestroyed() => Write("destroyed");
    protected override void OnQuit() => Write("quit");
    protected override void OnGizmos(GizmoPainter painter) => Write("gizmos");
}
