using SketchSquad.Game.Content;
using SketchSquad.Host.Bot;

namespace SketchSquad.Host.Tests.Bot;

public class ParallelPlayerTests
{
    sealed class FailingPlayer(Exception fault) : IScriptPlayer
    {
        public PlayOutcome Play(InputScript script) => throw fault;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_content_fault_stays_one_and_any_other_names_the_script(bool content)
    {
        var scripts = Enumerable.Range(0, 4).Select(i => new BotScript(i, ScriptKind.FirstStroke, new InputScript([]), "s" + i)).ToList();
        Exception fault = content ? new ContentException("level20.json: too many rows") : new IOException("pipe broke");

        var thrown = Record.Exception(() => ParallelPlayer.PlayAll(() => new FailingPlayer(fault), scripts, jobs: 2));

        if (content) Assert.Same(fault, thrown);
        else Assert.Equal("script 0: pipe broke", Assert.IsType<InvalidOperationException>(thrown).Message);
    }
}
