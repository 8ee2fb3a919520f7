namespace SketchSquad.Host.Bot;

/// <summary>Plays one script after another on one level: in this process, or in a worker process of its own.</summary>
public interface IScriptPlayer : IDisposable
{
    PlayOutcome Play(InputScript script);
}
